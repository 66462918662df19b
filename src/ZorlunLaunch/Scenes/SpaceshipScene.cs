using OrvaneGames.ScenesManagement;
using OrvaneGames.Utilities;
using Orvane.Engine.Core;
using ZorlunLaunch.Boot;

namespace ZorlunLaunch.Scenes;

/// <summary>The main scene: menu, launch and flight. For now it holds the scene flow's own objects.</summary>
public static class SpaceshipScene
{
    public static void Build(Scene scene)
    {
        SceneBackdrop.Add("spaceship");
        new GameObject("MainSceneController").AddComponent<MainSceneController>();
        new GameObject("ScenesManager").AddComponent<ScenesManager>();
        new GameObject("DebugConsoleLoader").AddComponent<DebugConsoleLoader>();
        new GameObject("PracticeModeAtStart").AddComponent<PracticeModeAtStart>();
    }
}
