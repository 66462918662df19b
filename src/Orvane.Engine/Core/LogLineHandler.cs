using System.Buffers;
using System.Runtime.CompilerServices;

namespace Orvane.Engine.Core;

/// <summary>
/// Builds an interpolated log line in a buffer of the caller's, growing into a pooled array when the
/// line does not fit. Numbers are formatted by their own <c>TryFormat</c> through a constrained call, so
/// no value is boxed on the way; the text reads as <c>string.Create(provider, $"...")</c> would.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineHandler
{
    private readonly IFormatProvider? _provider;
    private Span<char> _chars;
    private char[]? _rented;
    private int _length;

    public LogLineHandler(int literalLength, int formattedCount, IFormatProvider? provider, Span<char> buffer)
    {
        _provider = provider;
        _chars = buffer;
        _rented = null;
        _length = 0;
        if (buffer.Length < literalLength + (formattedCount * 11))
        {
            Grow(literalLength + (formattedCount * 11));
        }
    }

    /// <summary>The line so far.</summary>
    public readonly ReadOnlySpan<char> Text => _chars[.._length];

    public void AppendLiteral(string text) => AppendFormatted(text);

    public void AppendFormatted(string? text)
    {
        if (text is null)
        {
            return;
        }

        if (_chars.Length - _length < text.Length)
        {
            Grow(text.Length);
        }

        text.CopyTo(_chars[_length..]);
        _length += text.Length;
    }

    public void AppendFormatted(bool value) => AppendFormatted(value ? bool.TrueString : bool.FalseString);

    public void AppendFormatted<T>(T value)
        where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_chars[_length..], out written, default, _provider))
        {
            Grow(Math.Max(_chars.Length, 32));
        }

        _length += written;
    }

    /// <summary>Gives back the pooled array, if the line needed one.</summary>
    public void Release()
    {
        char[]? rented = _rented;
        _rented = null;
        _chars = default;
        _length = 0;
        if (rented != null)
        {
            ArrayPool<char>.Shared.Return(rented);
        }
    }

    private void Grow(int more)
    {
        char[] bigger = ArrayPool<char>.Shared.Rent(Math.Max(_length + more, _chars.Length * 2));
        _chars[.._length].CopyTo(bigger);
        if (_rented != null)
        {
            ArrayPool<char>.Shared.Return(_rented);
        }

        _rented = bigger;
        _chars = bigger;
    }
}
