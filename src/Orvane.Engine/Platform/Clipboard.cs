using Orvane.Engine.Core;

namespace Orvane.Engine.Platform;

/// <summary>
/// The clipboard, for pasting a character's code. The desktop host plugs the system clipboard in as
/// <see cref="Backend"/>; until then (headless, tests) it is an <see cref="InMemoryClipboard"/>. A
/// backend that fails is logged and reads as empty, so a paste never breaks the screen. Main thread.
/// </summary>
public static class Clipboard
{
    private static IClipboardBackend _backend = new InMemoryClipboard();

    public static IClipboardBackend Backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The clipboard's text exactly as it is (line breaks kept), or "" when it holds none or cannot be read.</summary>
    public static string GetText()
    {
        try
        {
            return _backend.GetText() ?? "";
        }
        catch (Exception exception)
        {
            Log.Error($"Could not read the clipboard: {exception.Message}");
            return "";
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard; returns false (logged) when the backend fails.</summary>
    public static bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            _backend.SetText(text);
            return true;
        }
        catch (Exception exception)
        {
            Log.Error($"Could not write the clipboard: {exception.Message}");
            return false;
        }
    }

    /// <summary>Whether the clipboard holds any text.</summary>
    public static bool HasText => GetText().Length > 0;

    /// <summary>An empty in-memory clipboard again.</summary>
    public static void ResetForTests() => _backend = new InMemoryClipboard();
}
