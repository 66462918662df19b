using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using Orvane.Engine.UI;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

/// <summary>
/// Tells the practice player what the last flight did to the rocket: a landing adds a stage, a blast
/// takes them all away. It watches the parts count the shop announces back at the menu and shows a
/// short banner when it went up or down.
/// </summary>
public sealed class UIPracticeStageBanner : Component
{
    public const string StageUnlockedText = "New stage unlocked!";
    public const string StagesLostText = "Practice stages lost";

    /// <summary>How long the banner stays, fade-out included (seconds).</summary>
    public const float ShownSeconds = 2.5f;
    private const float FadeSeconds = 0.4f;

    internal Label _text = null!;
    internal CanvasGroup _group = null!;

    private int _parts;
    private Tween _fade;
    private Action _hide = null!;

    /// <summary>What the banner says now, or null while it is hidden.</summary>
    public string? Shown => _group != null && _group.GameObject.ActiveSelf ? _text.Text : null;

    protected override void Awake()
    {
        _hide = () => _group.GameObject.SetActive(false);
        _group.GameObject.SetActive(false);
    }

    // The count as the menu opens: what the next announcement is compared with.
    protected override void Start() => _parts = ShopManager.PartsPurchased;

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnPurchaseResponse(PurchaseResponseEvent e)
    {
        int parts = e.Response?.UserProfile?.UpgradeLevel ?? ShopManager.PartsPurchased;
        int before = _parts;
        _parts = parts;
        if (!SessionManager.IsPracticeMode || parts == before)
        {
            return;
        }

        Show(parts > before ? StageUnlockedText : StagesLostText, parts > before ? Color.FromHex("#4CD964") : Color.FromHex("#FF4D5E"));
    }

    private void Show(string text, Color colour)
    {
        _fade.Kill();
        Log.Info($"Practice stages: {text}");
        _text.Text = text;
        _text.Color = colour;
        _group.Alpha = 1f;
        _group.GameObject.SetActive(true);
        _fade = Tween.To(() => _group.Alpha, a => _group.Alpha = a, 0f, FadeSeconds)
            .SetDelay(ShownSeconds - FadeSeconds)
            .OnComplete(_hide)
            .SetTarget(this);
    }
}
