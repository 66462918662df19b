namespace Orvane.Engine.Rendering;

/// <summary>
/// A font file loaded by the graphics backend. Measuring goes through the backend so layout matches
/// what is drawn; the headless device measures with fixed proportions.
/// </summary>
public sealed class Font
{
    public Font(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>The backend's handle for the loaded font; owned by the backend.</summary>
    public object? NativeHandle { get; set; }
}
