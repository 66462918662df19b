/*
 * Carries out the two tree walks a canvas needs: painting its graphics and collecting the ones
 * under a point. Canvas refreshes its scale and then enters through Draw or Raycast, which recurse
 * one transform at a time and skip inactive objects with their whole subtree. Each node first has
 * its groups and masks read, and only then are its graphics and children handled. Opacity and clip
 * travel down as by-value arguments, so a change made at one node reaches its descendants but not
 * its siblings.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// Walks a canvas's tree for drawing (front to back in hierarchy order) and for raycasts (the exact
/// reverse), applying canvas groups and rectangle masks on the way. Recursion over the transforms with
/// the state in arguments, so a walk allocates nothing.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>
    /// The default clip is not read while clipped is false, so the first mask met uses its own
    /// bounds rather than an intersection with an empty rectangle.
    /// </summary>
    public static void Draw(IGraphicsDevice device, Transform root) => DrawNode(device, root, 1f, false, default);

    public static void Raycast(Canvas canvas, Transform root, Vector2 point, List<RaycastResult> results) =>
        RaycastNode(canvas, root, point, results);

    private static void DrawNode(IGraphicsDevice device, Transform node, float alpha, bool clipped, Rect clip)
    {
        var gameObject = node.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = gameObject.Components;
        var pushed = false;
        // A full pass before any drawing lets a group or mask affect graphics on its own object,
        // even those listed before it.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Nested groups multiply: 0.5 inside 0.5 draws at 0.25.
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha *= group.Alpha;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } when node is RectTransform rect:
                    var bounds = rect.GetWorldBounds();
                    clip = clipped ? Intersect(clip, bounds) : bounds;
                    clipped = true;
                    pushed = true;
                    break;
            }
        }

        // Returning before PushClip keeps pushes and pops balanced.
        if (alpha <= 0f)
        {
            return; // nothing below can show
        }

        if (pushed)
        {
            device.PushClip(clip.X, clip.Y, clip.Width, clip.Height);
        }

        try
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                {
                    // Caught per graphic, so one that throws is logged and the rest of the tree
                    // still draws.
                    try
                    {
                        graphic.DrawOnCanvas(device, alpha);
                    }
                    catch (Exception exception)
                    {
                        Log.Exception(exception);
                    }
                }
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                DrawNode(device, node.GetChild(i), alpha, clipped, clip);
            }
        }
        finally
        {
            if (pushed)
            {
                device.PopClip();
            }
        }
    }

    private static void RaycastNode(Canvas canvas, Transform node, Vector2 point, List<RaycastResult> results)
    {
        var gameObject = node.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }:
                    // Drops the whole subtree, so a nested group that blocks raycasts cannot bring
                    // it back. Opacity is not consulted in this walk.
                    return;
                case RectMask2D { IsActiveAndEnabled: true } when node is RectTransform rect && !rect.ContainsScreenPoint(point):
                    return;
            }
        }

        // Children are drawn after their parent, so they are in front of it; later siblings in front of earlier ones.
        for (var i = node.ChildCount - 1; i >= 0; i--)
        {
            RaycastNode(canvas, node.GetChild(i), point, results);
        }

        // Own graphics come after the children and in reverse component order, mirroring DrawNode,
        // so results run front to back.
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.IsRaycastHit(point))
            {
                results.Add(new RaycastResult(gameObject, graphic, canvas, gameObject.Layer, point));
            }
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var minX = MathF.Max(a.XMin, b.XMin);
        var minY = MathF.Max(a.YMin, b.YMin);
        var maxX = MathF.Min(a.XMax, b.XMax);
        var maxY = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not overlap give zero size, not a negative one: X spans 0..10 and
        // 20..30 give minX 20, maxX 10, width 0.
        return new Rect(minX, minY, MathF.Max(0f, maxX - minX), MathF.Max(0f, maxY - minY));
    }
}
