using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Input;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Boot;

namespace ZorlunLaunch.Testing;

/// <summary>
/// The whole game with no window: started like the desktop game, on a manual clock, drawing into a
/// recording device at the reference resolution. Scripted fingers and keys go through the engine's
/// input queue, and what the last frame put on screen can be read back (texts drawn, objects shown).
/// Whole-scene tests and the --headless run drive the game through this.
/// </summary>
public sealed class HeadlessGame
{
    /// <summary>Stands in for the desktop font; the recording device measures text by fixed proportions.</summary>
    public static readonly Font HeadlessFont = new("headless", string.Empty);

    private readonly List<WorldText> _worldTexts = new();
    private readonly List<Label> _labels = new();

    private HeadlessGame(GameBootOptions options, double step)
    {
        Host = new HeadlessHost(step);
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        Device = new RecordingGraphicsDevice(Screen.ReferenceWidth, Screen.ReferenceHeight) { CaptureText = true };
        RenderPipeline.Device = Device;
        RenderPipeline.DefaultFont ??= HeadlessFont;
        Label.DefaultFont ??= HeadlessFont;
        GameBoot.Start(options);
    }

    public HeadlessHost Host { get; }

    /// <summary>What the last frame drew; texts are kept.</summary>
    public RecordingGraphicsDevice Device { get; }

    /// <summary>The scene new objects go to: the one last loaded in single mode.</summary>
    public static string ActiveSceneName => SceneManager.ActiveScene.Name;

    /// <summary>
    /// Starts the game headless with the host's command line (the game's own options are read from it,
    /// the rest ignored). The splash scene opens in the first frame run.
    /// </summary>
    public static HeadlessGame Start(IReadOnlyList<string> args, double step = 1.0 / 60.0) =>
        new(GameBootOptions.Parse(args), step);

    public static HeadlessGame Start(GameBootOptions options, double step = 1.0 / 60.0) => new(options, step);

    /// <summary>
    /// The --headless run: starts the game, runs <paramref name="frames"/> frames as fast as they go,
    /// logs where it ended up and returns the process exit code (0).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        HeadlessGame game = Start(args);
        game.RunFrames(frames);
        Log.Info($"Headless run finished after {frames} frames ({Time.TimeSinceStartAsDouble:0.##} s of game time) in scene '{ActiveSceneName}'");
        return 0;
    }

    public void RunFrame() => Host.RunFrame();

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public int RunUntil(Func<bool> condition, int maxFrames = 10_000, string? description = null) =>
        Host.RunUntil(condition, maxFrames, description);

    /// <summary>Runs frames until the scene of that name is the active one.</summary>
    public int RunUntilScene(string sceneName, int maxFrames = 10_000) =>
        Host.RunUntil(() => ActiveSceneName == sceneName, maxFrames, $"Scene '{sceneName}' becoming active");

    // ---- fingers and keys ----

    public static void FingerDown(Vector2 screenPosition, int finger = 0) => Input.PushFingerDown(finger, screenPosition);

    public static void FingerMove(Vector2 screenPosition, int finger = 0) => Input.PushFingerMove(finger, screenPosition);

    public static void FingerUp(Vector2 screenPosition, int finger = 0) => Input.PushFingerUp(finger, screenPosition);

    /// <summary>A quick touch: down in one frame, up in the next.</summary>
    public void Tap(Vector2 screenPosition, int finger = 0)
    {
        FingerDown(screenPosition, finger);
        RunFrame();
        FingerUp(screenPosition, finger);
        RunFrame();
    }

    /// <summary>A touch at a point of the 1080x1920 reference layout (y down, as layouts are drawn).</summary>
    public void TapReference(float x, float yFromTop, int finger = 0) =>
        Tap(new Vector2(x * Screen.Width / Screen.ReferenceWidth, (Screen.ReferenceHeight - yFromTop) * Screen.Height / Screen.ReferenceHeight), finger);

    /// <summary>A key pressed in one frame and released in the next.</summary>
    public void PressKey(Key key)
    {
        Input.PushKeyDown(key);
        RunFrame();
        Input.PushKeyUp(key);
        RunFrame();
    }

    // ---- reading the screen ----

    /// <summary>The texts the last frame drew, in drawing order.</summary>
    public List<string> DrawnTexts()
    {
        var texts = new List<string>(Device.Texts.Count);
        foreach (RecordingGraphicsDevice.DrawnText drawn in Device.Texts)
        {
            texts.Add(drawn.Text);
        }

        return texts;
    }

    /// <summary>Whether the last frame drew exactly <paramref name="text"/> as one line.</summary>
    public bool ShowsText(string text) => Device.HasText(text);

    /// <summary>The texts of the world labels on active objects, drawn or not.</summary>
    public List<string> ActiveWorldTexts()
    {
        GameObject.FindObjectsByType(_worldTexts);
        var texts = new List<string>(_worldTexts.Count);
        foreach (WorldText label in _worldTexts)
        {
            if (label.IsActiveAndEnabled)
            {
                texts.Add(label.Text);
            }
        }

        _worldTexts.Clear();
        return texts;
    }

    /// <summary>The texts of the interface labels on active objects (as set, colour tags included).</summary>
    public List<string> ActiveLabelTexts()
    {
        GameObject.FindObjectsByType(_labels);
        var texts = new List<string>(_labels.Count);
        foreach (Label label in _labels)
        {
            if (label.IsActiveAndEnabled)
            {
                texts.Add(label.Text);
            }
        }

        _labels.Clear();
        return texts;
    }

    /// <summary>Whether an object of that name is active in a loaded scene.</summary>
    public static bool IsShown(string objectName) => GameObject.Find(objectName) != null;

    /// <summary>The first active component of that type in the loaded scenes.</summary>
    public static T? Find<T>()
        where T : class => GameObject.FindFirstObjectByType<T>();
}
