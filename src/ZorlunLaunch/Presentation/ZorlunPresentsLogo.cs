using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// The presents-title at the top of the opening view. It waits under the scanner's logo while the
/// scanner is open, slides into place when the scanner closes, and fades shortly after the rocket
/// appears. Once faded it stays away for the rest of the run, and the cameras open later menus on
/// the view without it; showing the scanner again brings it back.
/// </summary>
public partial class ZorlunPresentsLogo : Component
{
    // Seconds the title takes to slide from the scanner's logo into its own place.
    private const float SlideTime = 1.25f;

    internal float _delay = 1.5f;
    internal float _animTime = 0.5f;
    internal List<WorldText> _texts = new();

    private static readonly Action MarkDisplayed = () => LogoDisplayed = true;

    /// <summary>The logo has been shown this run.</summary>
    public static bool LogoDisplayed { get; private set; }

    internal static void ResetSharedState()
    {
        LogoDisplayed = false;
    }

    [Subscribe]
    public void OnQRCodeSetLogoPosition(QRCodeSetLogoPositionEvent e)
    {
        LogoDisplayed = false;
        GameObject.SetActive(true);
        Transform.Position = e.Position;
    }

    [Subscribe]
    public void OnQRCodeClose(QRCodeCloseEvent e) =>
        Transform.LocalMoveYTo(0f, SlideTime).SetEase(Ease.Linear);

    [Subscribe]
    public void OnSpaceShipInstantiated(SpaceShipInstantiatedEvent e)
    {
        foreach (var text in _texts)
        {
            if (text == null || text.IsDestroyed)
            {
                continue;
            }

            text.FadeTo(0f, _animTime).SetDelay(_delay).OnComplete(MarkDisplayed);
        }
    }

    // Registered for life: the title must hear the scanner even while it is hidden.
    protected override void Awake() => OrvaneEventBus.Register(this);

    protected override void Start()
    {
        if (LogoDisplayed)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);
}
