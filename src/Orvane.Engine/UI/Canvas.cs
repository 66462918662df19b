using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// The top of an interface tree, drawn in screen space after the world. Its rectangle is the whole
/// game area measured in reference units: the designed 1080x1920 space is scaled to the real screen by
/// <see cref="ScaleFactor"/>, so a canvas always spans the screen and its children keep their designed
/// proportions. Graphics draw in hierarchy order (parents first, then children in sibling order);
/// canvases draw in ascending <see cref="SortOrder"/>, equal orders in the order they were enabled.
/// </summary>
/// <remarks>
/// <para>Scaling: <c>ScaleFactor = 2^lerp(log2(width / refWidth), log2(height / refHeight), MatchWidthOrHeight)</c>.
/// With the default match of 0.5 that is the geometric mean of the width and height ratios, which for
/// the letterboxed 9:16 game area equals either ratio; other shapes (a test screen, a resized window
/// before the letterbox settles) are neither squeezed by width nor by height alone.</para>
/// <para>A canvas must sit on a top object created with a <see cref="RectTransform"/>. A canvas below
/// another canvas draws nothing of its own: its content is part of the outer canvas. Layouts run once
/// a frame after the late tweens and the camera (PostLateUpdate, <see cref="LayoutOrder"/>), and again on
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.</para>
/// </remarks>
public sealed class Canvas : Component, IScreenLayer
{
    /// <summary>Where the layout pass sits in PostLateUpdate: after late tweens (0) and the camera brain (100).</summary>
    public const int LayoutOrder = 200;

    private static readonly List<Canvas> Active = new();
    private static readonly Action LayoutCallback = RunLayoutPass;

    private Vector2 _referenceResolution = new(Screen.ReferenceWidth, Screen.ReferenceHeight);
    private float _match = 0.5f;
    private float _scaleFactor = 1f;
    private int _scaledWidth = -1;
    private int _scaledHeight = -1;
    private bool _scaleDirty = true;
    private bool _registered;

    static Canvas()
    {
        GameLoop.AddHook(FramePhase.PostLateUpdate, LayoutCallback, LayoutOrder);
        GameLoop.AfterReset += OnEngineReset;
    }

    /// <summary>The designed size of the screen in interface units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            }

            _referenceResolution = value;
            _scaleDirty = true;
        }
    }

    /// <summary>0 scales by width, 1 by height, between them a logarithmic blend (default 0.5).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The width/height match runs from 0 to 1.");
            }

            _match = value;
            _scaleDirty = true;
        }
    }

    /// <summary>Screen pixels per interface unit, for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            RefreshScale();
            return _scaleFactor;
        }
    }

    /// <summary>Higher orders draw later, so in front, and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The canvas's own rectangle (the scaled screen).</summary>
    public RectTransform RectTransform =>
        Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform: create its object with new GameObject(name, new RectTransform()).");

    /// <summary>Whether this canvas draws on its own (an enabled top canvas), as opposed to being part of an outer one.</summary>
    public bool IsDrawing => _registered;

    /// <summary>The canvases that draw, back to front (the order they are drawn in).</summary>
    public static IReadOnlyList<Canvas> DrawingCanvases
    {
        get
        {
            SortActive();
            return Active;
        }
    }

    /// <summary>The scale factor a canvas would use on a screen of this size.</summary>
    public static float CalculateScaleFactor(float screenWidth, float screenHeight, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        if (!(screenWidth > 0f) || !(screenHeight > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(screenWidth), $"A screen needs a positive size, got {screenWidth}x{screenHeight}.");
        }

        var logWidth = Math.Log2(screenWidth / referenceResolution.X);
        var logHeight = Math.Log2(screenHeight / referenceResolution.Y);
        var blended = logWidth + ((logHeight - logWidth) * matchWidthOrHeight);
        return (float)Math.Pow(2.0, blended);
    }

    /// <summary>Draws this canvas's tree.</summary>
    public void DrawScreen(IGraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!_registered)
        {
            return;
        }

        RefreshScale();
        CanvasWalker.Draw(device, Transform);
    }

    /// <summary>Appends every raycast target of this canvas under <paramref name="screenPoint"/>, front to back.</summary>
    internal void RaycastInto(Vector2 screenPoint, List<RaycastResult> results)
    {
        RefreshScale();
        CanvasWalker.Raycast(this, Transform, screenPoint, results);
    }

    /// <summary>The outermost canvas above (or on) <paramref name="transform"/>: the one that draws it.</summary>
    internal static Canvas? FindDrawingCanvas(Transform transform)
    {
        Canvas? found = null;
        for (var t = transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas)
                {
                    found = canvas;
                    break;
                }
            }
        }

        return found;
    }

    protected override void OnEnable()
    {
        if (Transform is not UI.RectTransform)
        {
            Log.Error($"Canvas '{Name}' is not on a RectTransform object and draws nothing.");
            return;
        }

        if (Transform.Parent != null && FindDrawingCanvas(Transform.Parent) != null)
        {
            return; // drawn as part of the outer canvas
        }

        _registered = true;
        _scaleDirty = true;
        Active.Add(this);
        RenderPipeline.RegisterScreenLayer(this);
        RefreshScale();
    }

    protected override void OnDisable()
    {
        if (!_registered)
        {
            return;
        }

        _registered = false;
        Active.Remove(this);
        RenderPipeline.UnregisterScreenLayer(this);
    }

    private void RefreshScale()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        if (!_scaleDirty && width == _scaledWidth && height == _scaledHeight)
        {
            return;
        }

        _scaleDirty = false;
        _scaledWidth = width;
        _scaledHeight = height;
        _scaleFactor = CalculateScaleFactor(width, height, _referenceResolution, _match);
        if (_registered && Transform is RectTransform rect)
        {
            rect.SetRootRect(new Vector2(width / _scaleFactor, height / _scaleFactor), new Vector2(width * 0.5f, height * 0.5f), _scaleFactor);
        }
    }

    // The same stable insertion sort the render pipeline uses for its screen layers, so hits come back
    // in exactly the reverse of the drawing order.
    private static void SortActive()
    {
        for (var i = 1; i < Active.Count; i++)
        {
            var item = Active[i];
            var order = item.SortOrder;
            var j = i - 1;
            while (j >= 0 && Active[j].SortOrder > order)
            {
                Active[j + 1] = Active[j];
                j--;
            }

            Active[j + 1] = item;
        }
    }

    private static void RunLayoutPass()
    {
        for (var i = 0; i < Active.Count; i++)
        {
            Active[i].RefreshScale();
        }

        LayoutRebuilder.RebuildAll();
    }

    private static void OnEngineReset()
    {
        foreach (var canvas in Active)
        {
            canvas._registered = false;
        }

        Active.Clear();
        GameLoop.AddHook(FramePhase.PostLateUpdate, LayoutCallback, LayoutOrder);
    }
}
