using Orvane.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Orvane.Engine.Raylib;

/// <summary>The system clipboard through the Raylib window (text only). The window must be open.</summary>
public sealed class RaylibClipboard : IClipboardBackend
{
    public string GetText() => GetClipboardText_() ?? string.Empty;

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        SetClipboardText(text);
    }
}
