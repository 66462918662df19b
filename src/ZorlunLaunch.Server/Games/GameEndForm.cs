using System.Globalization;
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

    public static bool TryRead(string? tapsText, string? angleText, out List<ReportedTap> taps, out float landingAngle, out string error)
    {
        taps = [];
        landingAngle = 0f;
        error = "";

        if (string.IsNullOrWhiteSpace(angleText)
            || !float.TryParse(angleText, NumberStyles.Float, CultureInfo.InvariantCulture, out landingAngle)
            || !float.IsFinite(landingAngle))
        {
            error = "landing_angle must be a finite number";
            return false;
        }

        if (tapsText is null)
        {
            error = "taps must be a JSON array of touches";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(tapsText, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            error = "taps must be a JSON array of touches";
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                error = "taps must be a JSON array of touches";
                return false;
            }

            if (root.GetArrayLength() > MaxTaps)
            {
                error = "More touches than targets";
                return false;
            }

            var index = 0;
            foreach (var item in root.EnumerateArray())
            {
                if (!TryReadTap(item, out var tap))
                {
                    error = $"Touch {index} must be an object with Success (true or false), TapPercente and time (finite numbers)";
                    return false;
                }

                taps.Add(tap);
                index++;
            }
        }

        return true;
    }

    private static bool TryReadTap(JsonElement item, out ReportedTap tap)
    {
        tap = default;
        if (item.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        bool? success = null;
        float? quality = null;
        float? time = null;
        foreach (var member in item.EnumerateObject())
        {
            if (member.NameEquals("Success") || string.Equals(member.Name, "Success", StringComparison.OrdinalIgnoreCase))
            {
                if (success is not null || member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    return false;
                }

                success = member.Value.GetBoolean();
            }
            else if (string.Equals(member.Name, "TapPercente", StringComparison.OrdinalIgnoreCase))
            {
                if (quality is not null || !TryFinite(member.Value, out var value))
                {
                    return false;
                }

                quality = value;
            }
            else if (string.Equals(member.Name, "time", StringComparison.OrdinalIgnoreCase))
            {
                if (time is not null || !TryFinite(member.Value, out var value))
                {
                    return false;
                }

                time = value;
            }
        }

        if (success is null || quality is null || time is null)
        {
            return false;
        }

        tap = new ReportedTap(success.Value, quality.Value, time.Value);
        return true;
    }

    private static bool TryFinite(JsonElement value, out float number)
    {
        number = 0f;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
        {
            return false;
        }

        number = (float)d;
        return float.IsFinite(number);
    }
}
