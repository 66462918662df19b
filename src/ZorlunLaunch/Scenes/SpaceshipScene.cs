using Orvane.Engine.Core;
using ZorlunLaunch.Scenes.Characters;
using ZorlunLaunch.Scenes.Spaceship;

namespace ZorlunLaunch.Scenes;

/// <summary>The main scene "spaceship": menu, launch and flight (built by <see cref="MainSceneBuilder"/>).</summary>
public static class SpaceshipScene
{
    public static void Build(Scene scene) => MainSceneBuilder.Build(scene);

    /// <summary>
    /// The scene's builder, once the rocket designer file has been checked against the balance: a
    /// file with too few rockets or zoom levels for what the shop sells stops the start-up with a
    /// <see cref="Settings.SettingsException"/> naming the file and field, before anything flies.
    /// </summary>
    public static Action<Scene> CheckedBuild()
    {
        CharacterCatalog.LoadRocketSettings();
        return Build;
    }
}
