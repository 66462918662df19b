using System.Globalization;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace ZorlunLaunch.UI.DebugConsole;

/// <summary>
/// The designer's tuning view of the touch-score curve: a slider for the touch's place in its window
/// (0 at the start, 1 at the end) and two labels, the full score and what the curve gives for the
/// slider's value with power <c>_power</c>. Opened from the debug console (F8) in debug builds.
/// </summary>
public sealed class ExpoTest : Component
{
    public const string ObjectName = "ExpoTest";
    public const string SliderName = "ExpoTestSlider";
    public const string ScoreLabelName = "ExpoTestScore";
    public const string ValueLabelName = "ExpoTestValue";

    /// <summary>Above the game's canvases, under the console's own panel.</summary>
    public const int CanvasSortOrder = DebugConsole.ConsoleSortOrder - 1;

    internal int _score = 100;

    internal float _power = 10f;

    internal Slider? _slider;

    internal Label? _scoreText;

    internal Label? _valueText;

    // The texts are rebuilt only when what they show changes, so an open view draws without allocating.
    private int _shownScore = int.MinValue;
    private int _shownValue = int.MinValue;
    private string _scoreString = string.Empty;
    private string _valueString = string.Empty;

    /// <summary>
    /// The smallest whole number not below (e^(s·p) − 1) / (e^p − 1) × <paramref name="score"/>, in single
    /// precision; with p = 0 the curve is the straight line it tends to.
    /// </summary>
    public static int CurveValue(int score, float s, float power)
    {
        float share = power == 0f ? s : (MathF.Exp(s * power) - 1f) / (MathF.Exp(power) - 1f);
        return (int)MathF.Ceiling(share * score);
    }

    /// <summary>The view on its own screen canvas: a card in the lower half with its slider and labels, shown.</summary>
    public static GameObject CreateObject()
    {
        var root = new GameObject(ObjectName, new RectTransform()) { Layer = Layers.UI };
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        Sprite white = Sprite.Create(Texture2D.WhitePixel, 1f);

        RectTransform card = Box("Card", root.Transform, new Vector2(0f, -420f), new Vector2(900f, 420f));
        Picture(card, white, Color.FromHex("#0B1230"), touchable: true);
        Text(Box("Caption", card, new Vector2(0f, 150f), new Vector2(840f, 70f)), "Score curve (ExpoTest)", 44f, Color.FromHex("#AEB6E8"));
        Label score = Text(Box(ScoreLabelName, card, new Vector2(-220f, 50f), new Vector2(380f, 90f)), string.Empty, 64f, Color.White);
        Label value = Text(Box(ValueLabelName, card, new Vector2(220f, 50f), new Vector2(380f, 90f)), string.Empty, 64f, Color.FromHex("#FFC93C"));

        RectTransform sliderBox = Box(SliderName, card, new Vector2(0f, -100f), new Vector2(760f, 90f));
        Slider slider = sliderBox.GameObject.AddComponent<Slider>();
        RectTransform track = Box("Track", sliderBox, Vector2.Zero, new Vector2(720f, 24f));
        Picture(track, white, Color.FromHex("#4B5275"), touchable: true);
        RectTransform fill = Box("Fill", track, Vector2.Zero, Vector2.Zero);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0f, 1f);
        Picture(fill, white, Color.FromHex("#4CD964"));
        RectTransform handle = Box("Handle", track, Vector2.Zero, new Vector2(56f, 56f));
        handle.AnchorMin = new Vector2(0f, 0.5f);
        handle.AnchorMax = new Vector2(0f, 0.5f);
        Picture(handle, white, Color.White, touchable: true);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SetValueWithoutNotify(0.5f);

        root.AddComponent<ExpoTest>(view =>
        {
            view._slider = slider;
            view._scoreText = score;
            view._valueText = value;
        });
        return root;
    }

    protected override void Update()
    {
        if (_slider == null || _scoreText == null || _valueText == null)
        {
            return;
        }

        int value = CurveValue(_score, _slider.Value, _power);
        if (_score != _shownScore)
        {
            _shownScore = _score;
            _scoreString = _score.ToString(CultureInfo.InvariantCulture);
        }

        if (value != _shownValue)
        {
            _shownValue = value;
            _valueString = value.ToString(CultureInfo.InvariantCulture);
        }

        _scoreText.Text = _scoreString;
        _valueText.Text = _valueString;
    }

    private static RectTransform Box(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var rect = new RectTransform();
        _ = new GameObject(name, rect) { Layer = Layers.UI };
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    private static void Picture(RectTransform rect, Sprite sprite, Color colour, bool touchable = false)
    {
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = touchable;
    }

    private static Label Text(RectTransform rect, string text, float size, Color colour)
    {
        Label label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }
}
