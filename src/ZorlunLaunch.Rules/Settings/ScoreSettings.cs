namespace ZorlunLaunch.Settings;

/// <summary>
/// Turns a touch's quality into the character's verdict and an analytics label. Entries are kept in
/// rising order of <see cref="TapScoreData.Percenent"/>; an entry at 1 catches every touch.
/// </summary>
public sealed class ScoreSettings : IValidatedSettings
{
    /// <summary>Analytics label of a touch's quality tier.</summary>
    public enum TapScoreAnalytics
    {
        TryBetter = 0,
        NotBad = 1,
        Good = 2,
        Excellent = 3,
        Perfect = 4,
        Insane = 5,
    }

    public IReadOnlyList<TapScoreData> TapScoreSettings { get; init; } = [];

    /// <summary>The first entry whose threshold is at least the quality, or null when none is.</summary>
    public TapScoreData? GetScoreData(float percentege)
    {
        var entries = TapScoreSettings;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Percenent >= percentege)
            {
                return entries[i];
            }
        }

        return null;
    }

    public void Validate(string fileName)
    {
        for (var i = 0; i < TapScoreSettings.Count; i++)
        {
            var field = $"{nameof(TapScoreSettings)}[{i}]";
            var entry = TapScoreSettings[i];
            if (entry is null)
            {
                throw new SettingsException(fileName, field, "must be an entry, not null.");
            }

            if (entry.Percenent is < 0f or > 1f)
            {
                throw new SettingsException(fileName, $"{field}.{nameof(TapScoreData.Percenent)}", $"must lie between 0 and 1 (is {entry.Percenent}).");
            }

            // A threshold at or below the one before could never be reached by the lookup.
            if (i > 0 && entry.Percenent <= TapScoreSettings[i - 1].Percenent)
            {
                throw new SettingsException(
                    fileName,
                    $"{field}.{nameof(TapScoreData.Percenent)}",
                    $"must be above the entry before ({entry.Percenent} <= {TapScoreSettings[i - 1].Percenent}); entries rise.");
            }
        }
    }

    /// <summary>One quality tier: the highest quality it covers, what the character says, its label.</summary>
    public sealed class TapScoreData
    {
        public TapScoreData()
        {
        }

        public TapScoreData(float percenent, string message, TapScoreAnalytics tap)
        {
            Percenent = percenent;
            Message = message;
            Tap = tap;
        }

        /// <summary>Highest touch quality this entry covers, 0..1.</summary>
        public float Percenent { get; init; }

        /// <summary>What the character says for such a touch.</summary>
        public string Message { get; init; } = "";

        public TapScoreAnalytics Tap { get; init; }
    }
}
