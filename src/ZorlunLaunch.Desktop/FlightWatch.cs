using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// Whether a flight is under way as the player sees one: from lift-off, through the targets, the climb
/// to the landing point, the landing scene's load and the landing itself, to the landing's end. A
/// destroyed rocket, or a return to the menu, ends it at once. Registered on the bus by the window.
/// </summary>
public sealed class FlightWatch
{
    public bool Flying { get; private set; }

    [Subscribe]
    public void OnSpaceShipActivateShipEvent(SpaceShipActivateShipEvent e) => Flying = true;

    [Subscribe]
    public void OnFlightEndedEvent(FlightEndedEvent e)
    {
        if (!e.Success)
        {
            Flying = false;
        }
    }

    [Subscribe]
    public void OnLandingCompletedEvent(LandingCompletedEvent e) => Flying = false;

    [Subscribe]
    public void OnReturnToMenuEvent(ReturnToMenuEvent e) => Flying = false;
}
