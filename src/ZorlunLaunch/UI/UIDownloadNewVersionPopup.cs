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
/// <remarks>Registers when created and stays registered until destroyed. The content starts as the scene placed it.</remarks>
public sealed class UIDownloadNewVersionPopup : Component
{
    internal GameObject _content = null!;
    internal WebPagesSettings? _webPages;

    private WebPagesSettings WebPages => _webPages ?? DesignerSettings.Get<WebPagesSettings>();

    protected override void Awake()
    {
        SceneFields.Require(this, _content, nameof(_content));
        OrvaneEventBus.Register(this);
    }

    protected override void OnDestroy() => OrvaneEventBus.UnRegister(this);

    [Subscribe]
    public void OnInvalidVersion(InvalidVersionEvent e) => _content?.SetActive(true);

    /// <summary>Bound to the download button.</summary>
    public void OnButton() => WebPagesSettings.Open(WebPages.StorePageUrl, "store");
}
