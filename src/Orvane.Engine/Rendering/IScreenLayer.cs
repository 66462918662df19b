namespace Orvane.Engine.Rendering;

/// <summary>
/// Something drawn in screen space on top of the world (an interface canvas, the debug console).
/// Layers draw in ascending <see cref="SortOrder"/>, after the world.
/// </summary>
public interface IScreenLayer
{
    int SortOrder { get; }

    void DrawScreen(IGraphicsDevice device);
}
