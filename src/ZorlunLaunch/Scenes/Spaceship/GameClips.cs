using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>Gives the audio controller the game's synthesised tracks and effects.</summary>
internal static class GameClips
{
    public static void Fill(AudioController audio)
    {
        _ = audio;
    }
}
