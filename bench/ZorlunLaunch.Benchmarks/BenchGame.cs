using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.State;
using ZorlunLaunch.Scenes.Characters;

namespace ZorlunLaunch.Benchmarks;

/// <summary>How the whole-game benchmarks begin: the process as a fresh start finds it, and a data folder of their own.</summary>
internal static class BenchGame
{
    /// <summary>Forgets the loop, the bus, the shared state, the character catalog and the boot; the console stays quiet.</summary>
    public static void ResetProcess()
    {
        Log.ConsoleOutput = false;
        GameLoop.ResetForTests();
        OrvaneEventBus.ResetForTests();
        SharedState.ResetForTests();
        CharacterCatalog.ResetForTests();
        GameBoot.ResetForTests();
    }

    /// <summary>A new folder name under the temporary folder (not made yet).</summary>
    public static string NewDataFolder(string kind = "") =>
        Path.Combine(Path.GetTempPath(), "zorlun-bench-" + kind + Guid.NewGuid().ToString("N"));

    /// <summary>Makes <paramref name="path"/> the game's data folder and reads its preferences afresh.</summary>
    public static void UseDataFolder(string path)
    {
        DataFolder.Configure(path);
        Preferences.Reload();
    }
}
