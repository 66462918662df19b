namespace Orvane.Engine.Platform;

/// <summary>Where <see cref="Clipboard"/> reads and writes: the window's system clipboard, or memory when headless.</summary>
public interface IClipboardBackend
{
    /// <summary>The clipboard's text, or "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
