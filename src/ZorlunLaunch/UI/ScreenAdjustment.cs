using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace ZorlunLaunch.UI;

/// <summary>
/// Keeps an interface panel clear of the screen's unsafe parts (notches, rounded corners, system bars)
/// by lowering its top edge by the whole unsafe height. Worked out once before the first frame; later
/// changes of the screen size are not followed.
/// </summary>
public class ScreenAdjustment : Component
{
    /// <summary>The element's own rectangle, taken at start.</summary>
    public RectTransform? rectTransform;

    /// <summary>Height of the safe area, in pixels.</summary>
    public float ScreenHeight;

    /// <summary>Full screen height, in pixels.</summary>
    public float currentScreenhieght;

    /// <summary>The unsafe height in pixels: the screen's height less the safe area's.</summary>
    public float YPos;

    private Vector2 _orignalOffestmax;
    private Vector2 _orignalOffestmin;

    /// <summary>Sets the rectangle's offsets from the designed ones and the current safe area.</summary>
    public void UpdatePosition()
    {
        if (rectTransform == null)
        {
            Log.Error($"ScreenAdjustment on '{Name}' needs a RectTransform to adjust.");
            return;
        }

        var canvas = GameObject.FindFirstObjectByType<Canvas>();
        var scaleFactor = canvas?.ScaleFactor ?? 1f;

        currentScreenhieght = Screen.Height;
        ScreenHeight = Screen.SafeArea.Height;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "screen: {0}, safe: {1}", Screen.Height, Screen.SafeArea));

        // Top and bottom insets together come off the top edge; the bottom edge stays where it was designed.
        YPos = currentScreenhieght - ScreenHeight;
        rectTransform.OffsetMax = new Vector2(_orignalOffestmax.X, _orignalOffestmax.Y - (YPos / scaleFactor));
        rectTransform.OffsetMin = _orignalOffestmin;
    }

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        if (rectTransform != null)
        {
            _orignalOffestmax = rectTransform.OffsetMax;
            _orignalOffestmin = rectTransform.OffsetMin;
        }

        UpdatePosition();
    }
}
