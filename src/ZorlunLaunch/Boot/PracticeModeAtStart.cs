using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Boot;

/// <summary>
/// For a game started with --practice: the first time the main scene opens, asks for practice mode
/// the way the menu's practice button does (the session switches and reloads the menu). Later main
/// scenes leave the player's choice alone. The component removes itself either way.
/// </summary>
public sealed class PracticeModeAtStart : Component
{
    private static bool _done;

    static PracticeModeAtStart()
    {
        GameLoop.AfterReset += ResetForTests;
    }

    protected override void Start()
    {
        if (GameBoot.Options.Practice && !_done)
        {
            _done = true;
            OrvaneEventBus.Post(new SetPracticeModeEvent(true));
        }

        GameObject.Destroy(this);
    }

    /// <summary>Tests only: the next main scene counts as the first.</summary>
    public static void ResetForTests() => _done = false;
}
