/*
 * Steps tween tests by a fixed time slice and compares results within a small tolerance, because
 * repeated float steps rarely land exactly on a target.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tests.Core;

namespace Orvane.Engine.Tests.Tweening;

/// <summary>A clean engine per test, stepped in tenths of a second so times read easily.</summary>
public abstract class TweenTest : EngineTest
{
    protected const float Step = 0.1f;

    protected static void Tick(int frames = 1) => Frames(frames, Step);

    protected static Transform Make(string name = "Thing", Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        // False keeps the local position, rotation and scale, so a child starts at its defaults
        // under any parent.
        t.SetParent(parent, false);
        return t;
    }

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by straight-line distance, so errors on several axes add up.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
