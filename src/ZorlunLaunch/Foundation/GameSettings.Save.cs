namespace ZorlunLaunch.Foundation;

public sealed partial class GameSettings
{
    /// <summary>The player's choices as stored in the save file; the member order is the file's.</summary>
    public sealed record Save
    {
        public const float DefaultMusicVolume = 0.75f;
        public const float DefaultSfxVolume = 1.0f;

        public bool MusicEnabled { get; set; } = true;

        public bool SfxEnabled { get; set; } = true;

        public float MusicVolume { get; set; } = DefaultMusicVolume;

        public float SfxVolume { get; set; } = DefaultSfxVolume;

        public bool PlayRocketEnterAnimation { get; set; } = true;
    }
}
