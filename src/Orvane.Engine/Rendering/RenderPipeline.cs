using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Rendering;

/// <summary>
/// Draws each frame in the loop's Render phase (at <see cref="RenderOrder"/>): clears to the main
/// camera's background, draws every active renderer the main camera sees in ascending sorting order
/// (equal orders in the order they were enabled), then every registered screen layer in ascending
/// <see cref="IScreenLayer.SortOrder"/> (equal orders in the order they were registered). Renderers
/// join and leave as they are enabled and disabled, so a frame walks ready lists and allocates nothing.
/// </summary>
public static class RenderPipeline
{
    /// <summary>The pipeline's place in the Render phase; a backend can begin its frame before it and present after it.</summary>
    public const int RenderOrder = 0;

    private static readonly List<Renderer> Renderers = new(256);
    private static readonly List<IScreenLayer> Layers = new(8);
    private static readonly Action RenderHook = Render;
    private static long _nextSequence;
    private static bool _orderDirty;

    static RenderPipeline()
    {
        GameLoop.AddHook(FramePhase.Render, RenderHook, RenderOrder);
        GameLoop.AfterReset += OnEngineReset;
    }

    /// <summary>The backend everything is drawn with; set by the host. With none, frames draw nothing.</summary>
    public static IGraphicsDevice? Device { get; set; }

    /// <summary>The font of world texts that name none; set by the host.</summary>
    public static Font? DefaultFont { get; set; }

    /// <summary>Renderers waiting to be drawn (active and enabled).</summary>
    public static int RendererCount => Renderers.Count;

    public static int ScreenLayerCount => Layers.Count;

    /// <summary>Renderers the last frame drew.</summary>
    public static int DrawnLastFrame { get; private set; }

    /// <summary>Renderers the last frame skipped because they lay off the screen.</summary>
    public static int CulledLastFrame { get; private set; }

    /// <summary>Adds a screen layer (once; adding it again changes nothing).</summary>
    public static void RegisterScreenLayer(IScreenLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (!Layers.Contains(layer))
        {
            Layers.Add(layer);
        }
    }

    /// <summary>Removes a screen layer; one that was never added is ignored.</summary>
    public static void UnregisterScreenLayer(IScreenLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        Layers.Remove(layer);
    }

    /// <summary>Draws one frame now (the Render phase calls this; a host may call it for a screenshot).</summary>
    public static void Render()
    {
        var device = Device;
        if (device == null)
        {
            return;
        }

        var camera = Camera.Main;
        device.Clear(camera?.BackgroundColor ?? Color.Black);

        var drawn = 0;
        var culled = 0;
        if (camera != null)
        {
            if (_orderDirty)
            {
                SortRenderers();
            }

            var worldToScreen = camera.WorldToScreenMatrix;
            float width = Screen.Width;
            float height = Screen.Height;
            for (var i = 0; i < Renderers.Count; i++)
            {
                var renderer = Renderers[i];
                var outcome = Renderer.DrawOutcome.Hidden;
                try
                {
                    outcome = renderer.Draw(device, worldToScreen, width, height);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }

                renderer.IsVisible = outcome == Renderer.DrawOutcome.Drawn;
                if (outcome == Renderer.DrawOutcome.Drawn)
                {
                    drawn++;
                }
                else if (outcome == Renderer.DrawOutcome.Culled)
                {
                    culled++;
                }
            }
        }
        else
        {
            for (var i = 0; i < Renderers.Count; i++)
            {
                Renderers[i].IsVisible = false;
            }
        }

        DrawnLastFrame = drawn;
        CulledLastFrame = culled;

        SortLayers();
        for (var i = 0; i < Layers.Count; i++)
        {
            try
            {
                Layers[i].DrawScreen(device);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    internal static void Register(Renderer renderer)
    {
        if (renderer.Registered)
        {
            return;
        }

        renderer.Sequence = ++_nextSequence;
        renderer.Registered = true;
        if (Renderers.Count > 0 && Renderers[^1].SortingOrder > renderer.SortingOrder)
        {
            _orderDirty = true;
        }

        Renderers.Add(renderer);
    }

    internal static void Unregister(Renderer renderer)
    {
        if (!renderer.Registered)
        {
            return;
        }

        renderer.Registered = false;
        Renderers.Remove(renderer);
    }

    internal static void MarkOrderDirty() => _orderDirty = true;

    // Insertion sorts: the lists are nearly sorted between frames, so this is a single pass in the
    // usual case, it is stable, and it sorts in place.
    private static void SortRenderers()
    {
        for (var i = 1; i < Renderers.Count; i++)
        {
            var item = Renderers[i];
            var j = i - 1;
            while (j >= 0 && Before(item, Renderers[j]))
            {
                Renderers[j + 1] = Renderers[j];
                j--;
            }

            Renderers[j + 1] = item;
        }

        _orderDirty = false;
    }

    private static bool Before(Renderer a, Renderer b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence < b.Sequence);

    private static void SortLayers()
    {
        // Layers report their order themselves and may change it at any time, so check every frame.
        for (var i = 1; i < Layers.Count; i++)
        {
            var item = Layers[i];
            var order = item.SortOrder;
            var j = i - 1;
            while (j >= 0 && Layers[j].SortOrder > order)
            {
                Layers[j + 1] = Layers[j];
                j--;
            }

            Layers[j + 1] = item;
        }
    }

    private static void OnEngineReset()
    {
        // The reset disabled every renderer; layers belong to the old game too. The device and the
        // default font are the host's and stay.
        foreach (var renderer in Renderers)
        {
            renderer.Registered = false;
        }

        Renderers.Clear();
        Layers.Clear();
        _orderDirty = false;
        _nextSequence = 0;
        DrawnLastFrame = 0;
        CulledLastFrame = 0;
        GameLoop.AddHook(FramePhase.Render, RenderHook, RenderOrder);
    }
}
