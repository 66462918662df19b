using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using ZorlunLaunch.UI.DebugConsole;

namespace OrvaneGames.Utilities;

/// <summary>
/// Opens the in-game debug console in development builds. Scenes carry one; only the first of the run
/// does anything, and each one removes itself at once.
/// </summary>
public class DebugConsoleLoader : Component
{
    private static bool _initialized;

    private Func<GameObject> _prefab = DebugConsole.CreateObject;

    static DebugConsoleLoader()
    {
        // A reset engine destroyed the console; the next loader opens a new one.
        GameLoop.AfterReset += () => _initialized = false;
    }

    /// <summary>The template the console is made from; set it before the loader wakes.</summary>
    public Func<GameObject> Prefab
    {
        get => _prefab;
        set => _prefab = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void Awake()
    {
        if (!_initialized)
        {
            _initialized = true;
            if (BuildInfo.IsDebugBuild)
            {
                GameObject console = _prefab();

                // One console for the whole run, whatever scene comes next.
                GameObject.DontDestroyOnLoad(console);
            }
        }

        GameObject.Destroy(this);
    }

    /// <summary>Tests only: the next loader counts as the first of the run.</summary>
    internal static void ResetForTests() => _initialized = false;
}
