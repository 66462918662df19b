namespace Orvane.Engine.Platform;

/// <summary>A clipboard that lives in the process: the headless host's and the tests'.</summary>
public sealed class InMemoryClipboard : IClipboardBackend
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public void SetText(string text) => Text = text ?? throw new ArgumentNullException(nameof(text));
}
