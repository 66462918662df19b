using Orvane.Engine.Core;
using ZorlunLaunch.Scenes.Spaceship;

namespace ZorlunLaunch.Scenes;

/// <summary>The main scene "spaceship": menu, launch and flight (built by <see cref="MainSceneBuilder"/>).</summary>
public static class SpaceshipScene
{
    public static void Build(Scene scene) => MainSceneBuilder.Build(scene);
}
