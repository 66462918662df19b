namespace Orvane.Engine.Platform;

/// <summary>What kind of build runs: a debug build opens the debug console and says more in its logs.</summary>
public static class BuildInfo
{
#if DEBUG
    /// <summary>Whether the engine itself was compiled as a debug build.</summary>
    public const bool EngineIsDebugBuild = true;
#else
    /// <summary>Whether the engine itself was compiled as a debug build.</summary>
    public const bool EngineIsDebugBuild = false;
#endif

    /// <summary>True in debug builds: the engine's own build kind until the host sets its own.</summary>
    public static bool IsDebugBuild { get; set; } = EngineIsDebugBuild;

    public static void ResetForTests() => IsDebugBuild = EngineIsDebugBuild;
}
