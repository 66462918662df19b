namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>Fills the main scene's picture set from the game's painted art.</summary>
internal static class PaintedArt
{
    public static MainSceneArt Build() => MainSceneArt.Placeholder();
}
