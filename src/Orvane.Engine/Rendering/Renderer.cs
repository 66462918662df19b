using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Rendering;

/// <summary>
/// Something drawn in the world through the main camera (sprites, world text). While active and
/// enabled it is in <see cref="RenderPipeline"/>'s list, drawn in ascending <see cref="SortingOrder"/>;
/// equal orders draw in the order they were enabled.
/// </summary>
public abstract class Renderer : Component
{
    private int _sortingOrder;

    // Only the engine's own renderers exist; the pipeline relies on their drawing code.
    private protected Renderer()
    {
    }

    /// <summary>Lower orders are drawn first, so higher ones appear in front.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
            {
                return;
            }

            _sortingOrder = value;
            if (Registered)
            {
                RenderPipeline.MarkOrderDirty();
            }
        }
    }

    /// <summary>Whether the last frame drew it (false when it was culled, hidden or the frame had no camera).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>When it joined the pipeline; breaks ties between equal sorting orders.</summary>
    internal long Sequence { get; set; }

    internal bool Registered { get; set; }

    protected override void OnEnable() => RenderPipeline.Register(this);

    protected override void OnDisable()
    {
        RenderPipeline.Unregister(this);
        IsVisible = false;
    }

    /// <summary>Draws through <paramref name="worldToScreen"/> unless it is off the screen; says which happened.</summary>
    internal abstract DrawOutcome Draw(IGraphicsDevice device, in Matrix3x2 worldToScreen, float screenWidth, float screenHeight);

    /// <summary>The transform's placement in the plane: position, z turn, scale and parents.</summary>
    private protected Matrix3x2 LocalToWorld2D()
    {
        var m = Transform.LocalToWorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    /// <summary>Whether a screen-space box misses the screen entirely.</summary>
    private protected static bool OffScreen(float minX, float minY, float maxX, float maxY, float screenWidth, float screenHeight) =>
        maxX < 0f || maxY < 0f || minX > screenWidth || minY > screenHeight;

    internal enum DrawOutcome
    {
        Drawn,
        Culled,
        Hidden,
    }
}
