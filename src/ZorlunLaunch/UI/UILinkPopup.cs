using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.UI;

namespace ZorlunLaunch.UI;

/// <summary>
/// Shows the address of a page the browser could not open, so the player can still get to it: the
/// Copy button puts it on the clipboard. The latest popup made in the scene answers <see cref="Show"/>.
/// </summary>
public sealed class UILinkPopup : Component
{
    public const string CopiedText = "Copied to the clipboard";
    public const string NotCopiedText = "Could not reach the clipboard";

    internal GameObject _content = null!;
    internal Label _address = null!;
    internal Label _copied = null!;

    private static UILinkPopup? _current;

    /// <summary>The address shown now, or null while the popup is closed.</summary>
    public string? Shown => _content.ActiveSelf ? _address.Text : null;

    /// <summary>Shows <paramref name="address"/> in the scene's popup; false when the scene has none.</summary>
    public static bool Show(string address)
    {
        if (_current == null || _current.IsDestroyed)
        {
            return false;
        }

        _current._address.Text = address;
        _current._copied.Text = "";
        _current._content.SetActive(true);
        return true;
    }

    protected override void Awake() => _content.SetActive(false);

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    public void OnCopyButton() => _copied.Text = Clipboard.SetText(_address.Text) ? CopiedText : NotCopiedText;

    public void OnCloseButton() => _content.SetActive(false);
}
