/*
 * Prepares the shared rendering state for the test classes derived from it and gives them builders
 * for cameras and sprites. The test framework creates a new instance per test, so the constructor
 * gives each test its own recording device and puts the static screen size and pipeline settings
 * back to known values. Tests then build a scene, run a frame and inspect Device.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Core;

namespace Orvane.Engine.Tests.Rendering;

/// <summary>A clean engine with the reference screen, a recording device that keeps everything, and a default font.</summary>
public abstract class RenderingTest : EngineTest
{
    protected RenderingTest()
    {
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        Device = new RecordingGraphicsDevice { CaptureQuads = true, CaptureText = true };
        RenderPipeline.Device = Device;
        RenderPipeline.DefaultFont = TestFont;
    }

    protected static Font TestFont { get; } = new("test", "test.ttf");

    protected RecordingGraphicsDevice Device { get; }

    /// <summary>A 200x100 px texture as a 2x1-unit sprite (100 px per unit) with the given pivot.</summary>
    protected static Sprite WideSprite(float pivotX = 0.5f, float pivotY = 0.5f) =>
        Sprite.Create(new Texture2D(200, 100, "wide"), new Rect(0, 0, 200, 100), new Vector2(pivotX, pivotY), 100f);

    /// <summary>
    /// The camera stands at z -10, so objects at z 0 lie 10 units in front of it; expected depths
    /// in the tests rest on this.
    /// </summary>
    protected static Camera MakeCamera(float x = 0f, float y = 0f, float orthographicSize = 5f, string name = "Main Camera")
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(x, y, -10f);
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    /// <summary>
    /// A null sprite selects the centred 2x1-unit WideSprite, so this method cannot build a
    /// renderer without one.
    /// </summary>
    protected static SpriteRenderer MakeSprite(string name, Vector3 position, int sortingOrder = 0, Sprite? sprite = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite ?? WideSprite();
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // Compares the length of the difference, not each component. A NaN anywhere makes the
        // comparison false, so the assertion fails.
        Assert.True(
            Vector3.Distance(expected, actual) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(
            Vector2.Distance(expected, actual) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
