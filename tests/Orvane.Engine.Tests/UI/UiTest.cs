/*
 * Sets up the shared starting state for the interface tests and gives them builders, input helpers
 * and a drawing pass. Screen, layers, input and fonts are static, so the constructor resets them;
 * xUnit creates a new instance per test, which runs it before each one. Input helpers queue events
 * and then run a frame, since the frame is what handles them.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Core;
using Orvane.Engine.UI;
using EngineInput = Orvane.Engine.Input.Input;

namespace Orvane.Engine.Tests.UI;

/// <summary>A clean engine on the reference screen, with helpers to build small interfaces.</summary>
public abstract class UiTest : EngineTest
{
    protected static readonly Font TestFont = new("test", "test.ttf");

    protected UiTest()
    {
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        Layers.ResetForTests();
        EngineInput.ResetForTests();
        Label.DefaultFont = TestFont;
        // With no pipeline device, tests look at drawing through DrawAll; one that needs frames to
        // draw sets its own.
        RenderPipeline.Device = null;
    }

    protected CapturingDevice Device { get; } = new();

    protected static Canvas NewCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name, new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element anchored at its parent's centre, placed by its centre.</summary>
    protected static RectTransform NewRect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect);
        // The parent is set before the position and size, so both are given in that parent's
        // space.
        rect.SetParent(parent, false);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    protected static Image NewImage(string name, Transform parent, Vector2 position, Vector2 size) =>
        NewRect(name, parent, position, size).GameObject.AddComponent<Image>();

    protected static EventSystem NewEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>Screen pixel of a point given in the canvas's centre-origin reference units on the reference screen.</summary>
    protected static Vector2 ScreenPoint(float x, float y) => new((Screen.Width * 0.5f) + x, (Screen.Height * 0.5f) + y);

    protected void DrawAll()
    {
        // Cleared first, so the device holds this pass only and repeated calls do not add up.
        Device.Reset();
        foreach (var canvas in Canvas.DrawingCanvases)
        {
            canvas.DrawScreen(Device);
        }
    }

    protected static void Press(Vector2 at, int finger = 0)
    {
        EngineInput.PushFingerDown(finger, at);
        Frame();
    }

    protected static void Release(Vector2 at, int finger = 0)
    {
        EngineInput.PushFingerUp(finger, at);
        Frame();
    }

    /// <summary>
    /// Down and up arrive in the same frame, and this must still count as a click.
    /// </summary>
    protected static void Tap(Vector2 at, int finger = 0)
    {
        EngineInput.PushFingerDown(finger, at);
        EngineInput.PushFingerUp(finger, at);
        Frame();
    }
}
