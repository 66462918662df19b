using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// A label's text with its colour tags taken out: the characters that show and, for stretches of them,
/// the colour a tag gave them. Knows <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, a few
/// colour names, optional quotes round the value, and <c>&lt;/color&gt;</c>; tags nest. Anything else that
/// looks like a tag (a bad colour, a closing tag with nothing open, other tags) is ordinary text.
/// Buffers grow to the longest text seen and are reused.
/// </summary>
internal sealed class RichText
{
    private const string OpenTag = "<color=";
    private const string CloseTag = "</color>";

    /// <summary>The parse of no text, shared by every label that holds no buffers of its own (never parsed into).</summary>
    public static readonly RichText None = new(0);

    private char[] _chars;
    private Run[] _runs;
    private Color[] _stack;

    public RichText()
        : this(4)
    {
    }

    private RichText(int room)
    {
        _chars = new char[room * 8];
        _runs = new Run[room];
        _stack = new Color[room];
    }

    public int Length { get; private set; }

    public int RunCount { get; private set; }

    public ReadOnlySpan<char> Characters => _chars.AsSpan(0, Length);

    public ref readonly Run RunAt(int index) => ref _runs[index];

    /// <summary>The colour a tag gave the character at <paramref name="index"/>, or null for the label's own colour.</summary>
    public Color? ColorAt(int index)
    {
        for (var i = RunCount - 1; i >= 0; i--)
        {
            if (_runs[i].Start <= index)
            {
                return _runs[i].HasColor ? _runs[i].Color : null;
            }
        }

        return null;
    }

    /// <summary>Forgets the last parse, as a new one would be: no characters, no runs.</summary>
    public void Clear()
    {
        Length = 0;
        RunCount = 0;
    }

    public void Parse(ReadOnlySpan<char> source)
    {
        Length = 0;
        RunCount = 0;
        if (_chars.Length < source.Length)
        {
            _chars = new char[Math.Max(source.Length, _chars.Length * 2)];
        }

        var depth = 0;
        StartRun(false, default);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '<')
            {
                var rest = source[i..];
                if (rest.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase) && depth > 0)
                {
                    depth--;
                    if (depth > 0)
                    {
                        StartRun(true, _stack[depth - 1]);
                    }
                    else
                    {
                        StartRun(false, default);
                    }

                    i += CloseTag.Length;
                    continue;
                }

                if (rest.StartsWith(OpenTag, StringComparison.OrdinalIgnoreCase))
                {
                    var end = rest.IndexOf('>');
                    if (end > OpenTag.Length && TryParseValue(rest[OpenTag.Length..end], out var color))
                    {
                        if (depth == _stack.Length)
                        {
                            Array.Resize(ref _stack, _stack.Length * 2);
                        }

                        _stack[depth++] = color;
                        StartRun(true, color);
                        i += end + 1;
                        continue;
                    }
                }
            }

            _chars[Length++] = c;
            i++;
        }
    }

    private void StartRun(bool hasColor, Color color)
    {
        if (RunCount > 0 && _runs[RunCount - 1].Start == Length)
        {
            _runs[RunCount - 1] = new Run(Length, hasColor, color); // nothing shown under the previous colour
            return;
        }

        if (RunCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
        }

        _runs[RunCount++] = new Run(Length, hasColor, color);
    }

    private static bool TryParseValue(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            value = value[1..^1];
        }

        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHex(value, out color);
        }

        color = value switch
        {
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.92f, 0.016f),
            _ when value.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.5f, 0f),
            _ when value.Equals("purple", StringComparison.OrdinalIgnoreCase) => new Color(0.63f, 0.13f, 0.94f),
            _ => new Color(-1f, -1f, -1f, -1f),
        };
        return color.A >= 0f;
    }

    /// <summary>From <see cref="Start"/> (a shown character's index) on, the colour a tag set, if any.</summary>
    public readonly record struct Run(int Start, bool HasColor, Color Color);
}
