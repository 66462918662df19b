using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.UI;

/// <summary>
/// The character's scripted start messages, typed out on the first launch on the device. Each message
/// is a list of coloured parts; the second part of the second message is where the character's name
/// goes once its bundle is known.
/// </summary>
public sealed class MessegeListSO : IValidatedSettings
{
    /// <summary>The message whose parts hold the character's name.</summary>
    public const int NameMessegeIndex = 1;

    /// <summary>The longest a message may wait or take to write; longer is a typing mistake that would stall the introduction.</summary>
    public const float MaxSeconds = 60f;

    /// <summary>The part of that message the name replaces.</summary>
    public const int NamePartIndex = 1;

    /// <summary>The start messages, in the order they are typed.</summary>
    public List<Messege> StartMessege { get; init; } = [];

    /// <summary>Whether the name slot (second part of the second message) exists.</summary>
    [JsonIgnore]
    public bool HasNameSlot =>
        StartMessege.Count > NameMessegeIndex && StartMessege[NameMessegeIndex].Messeges.Count > NamePartIndex;

    public void Validate(string fileName)
    {
        for (var i = 0; i < StartMessege.Count; i++)
        {
            var field = $"{nameof(StartMessege)}[{i}]";
            var messege = StartMessege[i];
            if (messege is null)
            {
                throw new SettingsException(fileName, field, "must be a message, not null.");
            }

            if (!float.IsFinite(messege.MessegeDelay) || messege.MessegeDelay < 0f || messege.MessegeDelay > MaxSeconds)
            {
                throw new SettingsException(fileName, $"{field}.{nameof(Messege.MessegeDelay)}", $"must lie between 0 and {MaxSeconds} seconds (is {messege.MessegeDelay}).");
            }

            if (!float.IsFinite(messege.TimeToWriteMessege) || messege.TimeToWriteMessege < 0f || messege.TimeToWriteMessege > MaxSeconds)
            {
                throw new SettingsException(fileName, $"{field}.{nameof(Messege.TimeToWriteMessege)}", $"must lie between 0 and {MaxSeconds} seconds (is {messege.TimeToWriteMessege}).");
            }

            for (var p = 0; p < messege.Messeges.Count; p++)
            {
                if (messege.Messeges[p] is null)
                {
                    throw new SettingsException(fileName, $"{field}.{nameof(Messege.Messeges)}[{p}]", "must be a part, not null.");
                }
            }
        }

        // The character introduces itself by name in the second message; without that slot it cannot.
        if (StartMessege.Count <= NameMessegeIndex)
        {
            throw new SettingsException(fileName, nameof(StartMessege), $"must hold at least two messages, the second with the character's name (holds {StartMessege.Count}).");
        }

        if (StartMessege[NameMessegeIndex].Messeges.Count <= NamePartIndex)
        {
            throw new SettingsException(
                fileName,
                $"{nameof(StartMessege)}[{NameMessegeIndex}].{nameof(Messege.Messeges)}",
                $"must hold at least two parts: the second is replaced by the character's name (holds {StartMessege[NameMessegeIndex].Messeges.Count}).");
        }
    }

    /// <summary>One start message: its coloured parts, the pause before it and how long it types.</summary>
    public sealed class Messege
    {
        /// <summary>The parts, in reading order.</summary>
        public List<MessgePart> Messeges { get; init; } = [];

        /// <summary>Seconds to wait before this message starts typing.</summary>
        public float MessegeDelay { get; init; }

        /// <summary>Seconds over which this message is typed out.</summary>
        public float TimeToWriteMessege { get; init; }

        /// <summary>
        /// The whole message as rich text: every part as " &lt;color=#RRGGBBAA&gt;text&lt;/color&gt;", so
        /// it begins with a blank and parts are one blank apart. No parts give the empty text.
        /// </summary>
        [JsonIgnore]
        public string Text
        {
            get
            {
                if (Messeges.Count == 0)
                {
                    return string.Empty;
                }

                var builder = new StringBuilder();
                foreach (var part in Messeges)
                {
                    builder.Append(" <color=#");
                    AppendHex(builder, part.color);
                    builder.Append('>');
                    builder.Append(part.Text);
                    builder.Append("</color>");
                }

                return builder.ToString();
            }
        }

        /// <summary>Replaces the text of part <paramref name="index"/> (the colour stays).</summary>
        public void UpdateMessege(int index, string messege)
        {
            ArgumentNullException.ThrowIfNull(messege);
            if ((uint)index >= (uint)Messeges.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The message has {Messeges.Count} parts; part {index} does not exist.");
            }

            Messeges[index].Text = messege;
        }

        private static void AppendHex(StringBuilder builder, Color color)
        {
            AppendChannel(builder, color.R);
            AppendChannel(builder, color.G);
            AppendChannel(builder, color.B);
            AppendChannel(builder, color.A);
        }

        private static void AppendChannel(StringBuilder builder, float channel)
        {
            var value = float.IsNaN(channel) ? 0f : Math.Clamp(channel, 0f, 1f);
            var level = (int)MathF.Round(value * 255f, MidpointRounding.AwayFromZero);
            builder.Append(level.ToString("X2", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A stretch of a message in one colour.</summary>
    public sealed class MessgePart
    {
        /// <summary>The colour of this stretch (channels 0..1).</summary>
        public Color color { get; set; } = Color.White;

        public string Text { get; set; } = string.Empty;
    }
}
