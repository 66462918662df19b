using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ZorlunLaunch.Server.Games;

/// <summary>
/// Reads the game end's form: "taps", a JSON array of objects with "Success" (bool), "TapPercente" and
/// "time" (finite numbers), members matched without regard to case; and "landing_angle", a finite number.
/// Anything else in the shape is refused with a reason.
/// </summary>
public static class GameEndForm
{
    /// <summary>No rocket has more targets than this; a longer list is refused before it is read.</summary>
    public const int MaxTaps = 64;

    private const int MaxDepth = 4;
    private const string NotAnArray = "taps must be a JSON array of touches";
    private const string NotFinite = "landing_angle must be a finite number";

    // The longest member name that can match once unescaped: every character written as \uXXXX.
    private const int MaxMatchableNameBytes = 11 * 6;

    public static bool TryRead(string? tapsText, string? angleText, out List<ReportedTap> taps, out float landingAngle, out string error)
    {
        if (!TryReadAngle(angleText, out landingAngle))
        {
            taps = [];
            error = NotFinite;
            return false;
        }

        if (tapsText is null)
        {
            taps = [];
            error = NotAnArray;
            return false;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(tapsText.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(tapsText, buffer);
            return TryReadTaps(buffer.AsSpan(0, length), out taps, out error);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static bool TryReadAngle(ReadOnlySpan<char> angleText, out float landingAngle)
    {
        landingAngle = 0f;
        return !angleText.IsWhiteSpace()
            && float.TryParse(angleText, NumberStyles.Float, CultureInfo.InvariantCulture, out landingAngle)
            && float.IsFinite(landingAngle);
    }

    /// <summary>
    /// Reads "taps" from its UTF-8 text in one pass, without building a document. As with a document
    /// parsed first, a text that is not JSON at all is refused as such even when an earlier touch is
    /// malformed, and a list longer than <see cref="MaxTaps"/> is refused before its touches are judged.
    /// </summary>
    public static bool TryReadTaps(ReadOnlySpan<byte> utf8, out List<ReportedTap> taps, out string error)
    {
        taps = [];
        error = "";
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth });
        var count = 0;
        var badTouch = -1;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                // Still read to the end: a text that is not JSON and one that is not an array answer alike.
                reader.Skip();
                while (reader.Read())
                {
                }

                error = NotAnArray;
                return false;
            }

            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (badTouch >= 0 || count >= MaxTaps)
                {
                    // Judged already: only its syntax and the count matter now.
                    reader.Skip();
                }
                else if (TryReadTap(ref reader, out var tap))
                {
                    taps.Add(tap);
                }
                else
                {
                    badTouch = count;
                }

                count++;
            }

            // Anything after the array but whitespace is malformed.
            while (reader.Read())
            {
            }
        }
        catch (JsonException)
        {
            error = NotAnArray;
            return false;
        }

        if (count > MaxTaps)
        {
            error = "More touches than targets";
            return false;
        }

        if (badTouch >= 0)
        {
            error = $"Touch {badTouch} must be an object with Success (true or false), TapPercente and time (finite numbers)";
            return false;
        }

        return true;
    }

    // On return, accepted or not, the reader stands on the touch's last token.
    private static bool TryReadTap(ref Utf8JsonReader reader, out ReportedTap tap)
    {
        tap = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return false;
        }

        var depth = reader.CurrentDepth;
        if (!TryReadMembers(ref reader, out tap))
        {
            // Read on to the touch's end (the reader still checks the syntax on the way).
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && reader.CurrentDepth > depth)
            {
                reader.Skip();
            }

            while (!(reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == depth))
            {
                if (!reader.Read())
                {
                    break;
                }

                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    reader.Skip();
                }
            }

            return false;
        }

        return true;
    }

    private static bool TryReadMembers(ref Utf8JsonReader reader, out ReportedTap tap)
    {
        tap = default;

        bool? success = null;
        float? quality = null;
        float? time = null;
        Span<char> name = stackalloc char[MaxMatchableNameBytes];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = Member.Other;
            if (reader.ValueSpan.Length <= MaxMatchableNameBytes)
            {
                var written = reader.CopyString(name);
                member = NameOf(name[..written]);
            }

            reader.Read();
            switch (member)
            {
                case Member.Success:
                    if (success is not null || reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                    {
                        return false;
                    }

                    success = reader.GetBoolean();
                    break;
                case Member.Quality:
                    if (quality is not null || !TryFinite(ref reader, out var q))
                    {
                        return false;
                    }

                    quality = q;
                    break;
                case Member.Time:
                    if (time is not null || !TryFinite(ref reader, out var t))
                    {
                        return false;
                    }

                    time = t;
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        if (success is null || quality is null || time is null)
        {
            return false;
        }

        tap = new ReportedTap(success.Value, quality.Value, time.Value);
        return true;
    }

    private static Member NameOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("Success", StringComparison.OrdinalIgnoreCase))
        {
            return Member.Success;
        }

        if (name.Equals("TapPercente", StringComparison.OrdinalIgnoreCase))
        {
            return Member.Quality;
        }

        return name.Equals("time", StringComparison.OrdinalIgnoreCase) ? Member.Time : Member.Other;
    }

    private static bool TryFinite(ref Utf8JsonReader reader, out float number)
    {
        number = 0f;
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var d))
        {
            return false;
        }

        number = (float)d;
        return float.IsFinite(number);
    }

    private enum Member
    {
        Other,
        Success,
        Quality,
        Time,
    }
}
