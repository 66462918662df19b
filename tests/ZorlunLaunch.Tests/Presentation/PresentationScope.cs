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
internal sealed class PresentationScope : IDisposable
{
    private readonly bool _consoleOutput;

    public PresentationScope()
    {
        _consoleOutput = Log.ConsoleOutput;
        Log.ConsoleOutput = false;
        DataDir = Path.Combine(Path.GetTempPath(), "zorlun-presentation-" + Guid.NewGuid().ToString("N"));
        DataFolder.Configure(DataDir);
        Reset();
        Settings = GameSettings.Load();
        Log.LineWritten += Capture;
        Host = new HeadlessHost();
        GameRandom.InitState(1234);
    }

    public HeadlessHost Host { get; }

    public GameSettings Settings { get; }

    public string DataDir { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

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

    public void Dispose()
    {
        Log.LineWritten -= Capture;
        Reset();
        DataFolder.Configure(null);
        Log.ConsoleOutput = _consoleOutput;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Reset()
    {
        ProcessState.Reset();
    }

    private void Capture(LogLevel level, string text) => Lines.Add((level, text));
}
