/*
 * Checks that a Slider turns finger positions into values from 0 to 1, moves its fill and handle
 * to match and reports changes. NewSlider returns the slider with a list that its change event
 * appends to, so tests can check both the value and which changes were announced.
 */
using System.Numerics;
using Orvane.Engine.UI;
using EngineInput = Orvane.Engine.Input.Input;

namespace Orvane.Engine.Tests.UI;

public sealed class SliderTests : UiTest
{
    /// <summary>A 200-unit track in the middle of the screen (x -100..100) with a fill and a handle.</summary>
    private (Slider Slider, List<float> Values) NewSlider()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var background = NewImage("Volume", canvas.Transform, Vector2.Zero, new Vector2(200, 40));
        var slider = background.GameObject.AddComponent<Slider>();
        var fillArea = NewRect("FillArea", background.Transform, Vector2.Zero, Vector2.Zero);
        // The area stretches over the whole track, so an anchor x inside it equals the slider's
        // value.
        fillArea.AnchorMin = Vector2.Zero;
        fillArea.AnchorMax = Vector2.One;
        var fill = NewRect("Fill", fillArea, Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        var handle = NewImage("Handle", fillArea, Vector2.Zero, new Vector2(40, 40));
        slider.FillRect = fill;
        slider.HandleRect = handle.RectTransform;
        var values = new List<float>();
        // Subscribed last, so nothing raised while the parts are being wired up gets into the
        // list.
        slider.OnValueChanged.AddListener(values.Add);
        return (slider, values);
    }

    [Fact]
    public void Pressing_jumps_to_the_finger_and_dragging_follows_it_within_the_range()
    {
        var (slider, values) = NewSlider();

        Press(ScreenPoint(-50, 0));
        // 50 units right of the track's left end at -100, out of 200.
        Assert.Equal(0.25f, slider.Value, 4);

        EngineInput.PushFingerMove(0, ScreenPoint(50, 5)); // no threshold: the slider is what was pressed
        Frame();
        Assert.Equal(0.75f, slider.Value, 4);

        EngineInput.PushFingerMove(0, ScreenPoint(400, 0));
        Frame();
        Release(ScreenPoint(400, 0));
        Assert.Equal(1f, slider.Value);

        // Exactly three entries: releasing at the same point must not announce the value again.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
        // The fill's anchors now span 0 to 1 of the 200-unit area.
        Assert.Equal(200f, slider.FillRect.Size.X);
    }

    [Fact]
    public void Code_sets_the_value_clamped_and_can_do_so_quietly()
    {
        var (slider, values) = NewSlider();

        slider.Value = 5f;
        Assert.Equal(1f, slider.Value);
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(0.5f, slider.HandleRect!.AnchorMax.X);
        // The value is already 0.5, so setting it again raises no event; the list keeps just the
        // clamped 1.
        slider.Value = 0.5f;

        Assert.Equal(new[] { 1f }, values);
        Assert.Throws<ArgumentOutOfRangeException>(() => slider.Value = float.NaN);
        // The refused NaN leaves the earlier value in place.
        Assert.Equal(0.5f, slider.Value);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_fingers()
    {
        var (slider, values) = NewSlider();
        slider.Interactable = false;

        Press(ScreenPoint(50, 0));
        EngineInput.PushFingerMove(0, ScreenPoint(90, 0));
        Frame();
        Release(ScreenPoint(90, 0));

        // Zero is the untouched starting value; neither the press nor the drag may move it.
        Assert.Equal(0f, slider.Value);
        Assert.Empty(values);
    }
}
