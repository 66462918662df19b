using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace OrvaneGames.ScenesManagement;

/// <summary>
/// Changes scene when a flight ends well (to the landing) and when the game returns to the menu. One
/// instance serves the whole run: the first survives every scene change, and a copy in a scene that
/// is loaded again destroys itself before it hears anything.
/// </summary>
public class ScenesManager : Component
{
    private static bool _initialized;

    static ScenesManager()
    {
        // A reset engine has destroyed the instance; the next one may take its place.
        GameLoop.AfterReset += () => _initialized = false;
    }

    protected override void Awake()
    {
        if (_initialized)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _initialized = true;
        OrvaneEventBus.Register(this);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    [Subscribe]
    public void OnFlightEndedEvent(FlightEndedEvent e)
    {
        // A destroyed rocket keeps the player in the main scene for the score panel.
        if (e.Success)
        {
            ScenesLoader.QueueLoad(Scenes.Landing);
        }
    }

    [Subscribe]
    public void OnReturnToMenuEvent(ReturnToMenuEvent e) => ScenesLoader.QueueLoad(Scenes.Spaceship);

    /// <summary>Tests only: the next instance is taken as the first of the run.</summary>
    internal static void ResetForTests() => _initialized = false;
}
