using System.Numerics;
using OrvaneGames.SaveSystem;
using Orvane.Engine.Audio;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Tests.Support;

namespace ZorlunLaunch.Tests.Presentation;

/// <summary>
/// A clean engine on a headless host (60 frames a second), a fresh bus and shared state, preferences
/// and saves in a temp data folder, the game settings loaded there, and the log captured.
/// </summary>
internal sealed class PresentationScope : TestScope
{
    public PresentationScope()
        : base("presentation")
    {
        Settings = GameSettings.Load();
        Host = new HeadlessHost();
        GameRandom.InitState(1234);
    }

    public HeadlessHost Host { get; }

    public GameSettings Settings { get; }

    public static NullAudioDevice AudioDevice => (NullAudioDevice)AudioSystem.Device;

    /// <summary>A main camera at (0, 0, -10) showing 5 units above and below, with a brain that blends in <paramref name="blendSeconds"/>.</summary>
    public static Camera MainCamera(float blendSeconds = 1f)
    {
        Screen.SetSize(1080, 1920);
        var go = new GameObject("Main Camera");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlendDefinition(blendSeconds);
        Camera.Main = camera;
        return camera;
    }
}
