using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace ZorlunLaunch.Net;

/// <summary>
/// The one place that reads server answers and writes the numbers the server is sent.
/// Reading: member names match ignoring letter case; unknown members are skipped; a field without a
/// member keeps its default (0, false, null); a member of the wrong JSON type fails the whole read with
/// a <see cref="JsonException"/>, as does a body that is not JSON at all (the empty body included).
/// </summary>
public static class ServerJson
{
    /// <summary>Reads one record, or null when the body is the JSON null.</summary>
    /// <exception cref="JsonException">The body is not a valid <typeparamref name="T"/>.</exception>
    /// <exception cref="NotSupportedException"><typeparamref name="T"/> is not a server record.</exception>
    public static T? Read<T>(string body)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(body);
        return JsonSerializer.Deserialize(body, Metadata<T>.Get());
    }

    /// <summary>
    /// Reads an answer of type <typeparamref name="T"/>; a leaderboard answer is read from its bare
    /// array (<see cref="ReadLeaderboard"/>).
    /// </summary>
    /// <exception cref="JsonException">The body is not a valid answer.</exception>
    public static T? ReadResponse<T>(string body)
        where T : NetworkResponse
    {
        if (typeof(T) == typeof(LeaderboardResponse))
        {
            return (T?)(NetworkResponse?)ReadLeaderboard(body);
        }

        return Read<T>(body);
    }

    /// <summary>
    /// Reads the leaderboard, which the server sends as a bare array of rows (first place first), into a
    /// <see cref="LeaderboardResponse"/> without a profile. Null for the JSON null.
    /// </summary>
    /// <exception cref="JsonException">The body is not an array of rows, or a row is null.</exception>
    public static LeaderboardResponse? ReadLeaderboard(string body)
    {
        var rows = Read<List<LeaderboardProfile>>(body);
        if (rows == null)
        {
            return null;
        }

        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] == null)
            {
                throw new JsonException($"Leaderboard row {i} is null.");
            }
        }

        return new LeaderboardResponse { LeaderboardProfiles = rows };
    }

    /// <summary>
    /// A number as the server reads it: shortest round-trip text, invariant culture, always with a
    /// decimal point or an exponent (12 is written 12.0, 0.8 stays 0.8).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">NaN or infinity, which JSON cannot carry.</exception>
    public static string FormatNumber(float value)
    {
        var text = new StringBuilder(16);
        AppendNumber(text, value);
        return text.ToString();
    }

    /// <inheritdoc cref="FormatNumber"/>
    public static void AppendNumber(StringBuilder text, float value)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A JSON number must be finite.");
        }

        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        digits = digits[..length];
        text.Append(digits);
        if (digits.IndexOfAny('.', 'E', 'e') < 0)
        {
            text.Append(".0");
        }
    }

    // Looked up once per type; a type missing from the context is a programming error, said plainly.
    private static class Metadata<T>
    {
        private static readonly JsonTypeInfo<T>? Info =
            ServerJsonContext.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>;

        public static JsonTypeInfo<T> Get() =>
            Info ?? throw new NotSupportedException(
                $"{typeof(T).Name} is not a server record; add it to {nameof(ServerJsonContext)}.");
    }
}
