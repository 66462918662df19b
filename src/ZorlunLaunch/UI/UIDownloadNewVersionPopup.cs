using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.UI;

/// <summary>
/// Shown when the server no longer accepts this version of the game. Its one button opens the game's
/// store page; there is no way to close it, as nothing can be played against the server until the
/// game is updated.
/// </summary>
/// <remarks>Registers while enabled: from its creation for as long as its scene is up. The content starts as the scene placed it.</remarks>
public sealed class UIDownloadNewVersionPopup : Component
{
    internal GameObject _content = null!;
    internal WebPagesSettings? _webPages;

    private WebPagesSettings WebPages => _webPages ?? DesignerSettings.Get<WebPagesSettings>();

    protected override void Awake()
    {
        SceneFields.Require(this, _content, nameof(_content));
    }

    // The holder stays on while its scene is up; a popup kept between scenes hears nothing while it waits.
    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnInvalidVersion(InvalidVersionEvent e) => _content?.SetActive(true);

    /// <summary>Bound to the download button.</summary>
    public void OnButton() => WebPagesSettings.Open(WebPages.StorePageUrl, "store");
}
