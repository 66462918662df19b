using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Scenes;

/// <summary>The landing scene, reached after a successful flight.</summary>
public static class LandingScene
{
    public static void Build(Scene scene)
    {
        SceneBackdrop.Add("Landing");
        // The scene manager lives on from the main scene; a copy here only matters when a test opens
        // the landing directly, and then it keeps the way back to the menu working.
        new GameObject("ScenesManager").AddComponent<ScenesManager>();
    }
}
