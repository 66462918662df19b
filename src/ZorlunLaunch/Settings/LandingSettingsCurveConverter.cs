/*
 * Converts an AnimationCurve to and from a JSON array of keyframe objects, for the curve
 * properties of LandingSettings that name it in their JsonConverter attribute. Read walks the
 * array and lets ReadKey consume one object at a time; Write produces the same shape, so its
 * output can be read back. Whether the curve is a usable ease is not checked here but in
 * LandingSettings.Validate.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Orvane.Engine.Tweening;

namespace ZorlunLaunch.Settings;

/// <summary>
/// Reads a descent curve of the landing settings from a list of keyframes,
/// <c>[{ "Time": 0, "Value": 0, "InTangent": 0, "OutTangent": 1.5 }, ...]</c> (slopes optional, member
/// names in any case), or <c>null</c> for none. Anything else is a <see cref="JsonException"/>, which the
/// settings loader turns into an error naming the file and the field.
/// </summary>
internal sealed class LandingSettingsCurveConverter : JsonConverter<AnimationCurve>
{
    /// <summary>
    /// By default the serializer deals with null for reference types itself; true sends it through
    /// Read and Write, which therefore both handle it.
    /// </summary>
    public override bool HandleNull => true;

    public override AnimationCurve? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("A curve is a list of keyframes.");
        }

        var keys = new List<Keyframe>();
        // ReadKey leaves the reader on the keyframe's closing brace, so the next Read lands on
        // another keyframe or on the closing bracket, where the serializer expects a converter to
        // stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            keys.Add(ReadKey(ref reader));
        }

        try
        {
            return new AnimationCurve(keys);
        }
        catch (ArgumentException e)
        {
            // Rewrapped so that keys the curve refuses are reported as the same exception type as
            // malformed JSON.
            throw new JsonException(e.Message, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartArray();
        foreach (var key in value.Keys)
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(Keyframe.Time), key.Time);
            writer.WriteNumber(nameof(Keyframe.Value), key.Value);
            writer.WriteNumber(nameof(Keyframe.InTangent), key.InTangent);
            writer.WriteNumber(nameof(Keyframe.OutTangent), key.OutTangent);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// Expects the reader on the opening brace and leaves it on the closing one. For example, {
    /// "time": 0, "value": 1 } gives a keyframe at 0 with value 1 and both slopes 0. If a member is
    /// repeated, the last one wins.
    /// </summary>
    private static Keyframe ReadKey(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A keyframe is an object with Time and Value.");
        }

        // Nullable, so that a missing Time or Value can be told from a given 0.
        float? time = null, value = null;
        float inTangent = 0f, outTangent = 0f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString() ?? string.Empty;
            // Steps from the member's name to its value, which Number then checks.
            reader.Read();
            if (Is(name, nameof(Keyframe.Time)))
            {
                time = Number(ref reader);
            }
            else if (Is(name, nameof(Keyframe.Value)))
            {
                value = Number(ref reader);
            }
            else if (Is(name, nameof(Keyframe.InTangent)))
            {
                inTangent = Number(ref reader);
            }
            else if (Is(name, nameof(Keyframe.OutTangent)))
            {
                outTangent = Number(ref reader);
            }
            else
            {
                throw new JsonException($"'{name}' is not part of a keyframe (Time, Value, InTangent, OutTangent).");
            }
        }

        if (time is null || value is null)
        {
            throw new JsonException("A keyframe needs both Time and Value.");
        }

        return new Keyframe(time.Value, value.Value, inTangent, outTangent);
    }

    private static bool Is(string name, string member) => string.Equals(name, member, StringComparison.OrdinalIgnoreCase);

    private static float Number(ref Utf8JsonReader reader)
    {
        // The token type is tested first because TryGetSingle throws InvalidOperationException on
        // anything but a number. A quoted "1.5" is refused as well.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float number))
        {
            throw new JsonException("Keyframe members are numbers.");
        }

        return number;
    }
}
