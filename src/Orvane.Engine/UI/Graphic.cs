using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// Something an interface canvas draws (images, labels): a colour, a rectangle from the object's
/// <see cref="UI.RectTransform"/>, and whether it catches fingers. Canvases draw their graphics in
/// hierarchy order, parents before children, so later ones appear in front.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private Color _color = Color.White;

    /// <summary>The tint; colour and opacity tweens drive it.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether fingers hit this graphic (it shows up in raycasts and can press buttons).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rect transform; a graphic on a plain transform is a scene-building mistake.</summary>
    public RectTransform RectTransform =>
        Transform as RectTransform
        ?? throw new InvalidOperationException(
            $"{GetType().Name} on '{Name}' needs a RectTransform: create the object with new GameObject(name, new RectTransform()).");

    /// <summary>The canvas this graphic is drawn on, or null when it is not under one.</summary>
    public Canvas? Canvas => Canvas.FindDrawingCanvas(Transform);

    /// <summary>A second tint the widgets use for their pressed and disabled looks, so they do not fight colour tweens.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>Whether <paramref name="screenPoint"/> hits this graphic (by default: lies inside its rectangle).</summary>
    public virtual bool IsRaycastHit(Vector2 screenPoint) =>
        Transform is RectTransform rect && rect.ContainsScreenPoint(screenPoint);

    /// <summary>Draws with <paramref name="tint"/>: the colour, the widget tint and the canvas groups' opacity together.</summary>
    protected abstract void OnDraw(IGraphicsDevice device, Color tint);

    internal void DrawOnCanvas(IGraphicsDevice device, float groupAlpha)
    {
        if (Transform is not UI.RectTransform)
        {
            return;
        }

        var tint = _color * StateTint;
        tint = tint with { A = tint.A * groupAlpha };
        if (tint.A <= 0f)
        {
            return;
        }

        OnDraw(device, tint);
    }

    /// <summary>The four screen corners of a local rectangle under this graphic's transform: bottom-left, bottom-right, top-right, top-left.</summary>
    private protected static void Corners(in Matrix3x2 m, Rect r, out Vector2 bl, out Vector2 br, out Vector2 tr, out Vector2 tl)
    {
        bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
    }
}
