using OrvaneGames.ScenesManagement;
using OrvaneGames.Utilities;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Scenes;

/// <summary>The first scene of a run: the title over deep space, then the main scene.</summary>
public static class SplashScene
{
    /// <summary>The splash scene's name in the game's list of scenes.</summary>
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        var flow = new GameObject("SplashscreenController");
        flow.AddComponent<SplashscreenController>();

        var console = new GameObject("DebugConsoleLoader");
        console.AddComponent<DebugConsoleLoader>();
    }
}
