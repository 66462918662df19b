using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Scenes.Landing;

/// <summary>
/// The landing capsule of one character kind: the pod, turning about its pivot, with a thruster flame
/// hanging from each side thruster (out until that side fires) and the steering on the root.
/// </summary>
public static class LandingCapsule
{
    /// <summary>Drawing orders: the flames behind the pod, the pod in front of the pad.</summary>
    public const int FlameOrder = 9;
    public const int CapsuleOrder = 12;

    public const string LeftFlameName = "LeftFlame";
    public const string RightFlameName = "RightFlame";
    public const string EmptyWindowName = "EmptyWindow";

    /// <summary>
    /// Builds the capsule of <paramref name="kind"/> under <paramref name="parent"/>. The steering reads
    /// <paramref name="settings"/>, the same record the landing controller scores with, so the tilt never
    /// passes the limit the score is measured against.
    /// </summary>
    public static GameObject Build(Transform? parent, ZorlunType kind, LandingSceneArt art, LandingSettings settings)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(settings);
        var root = new GameObject($"LandingCapsule {kind}");
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        var pod = new GameObject("Capsule");
        pod.Transform.SetParent(root.Transform, worldPositionStays: false);
        SpriteRenderer renderer = pod.AddComponent<SpriteRenderer>();
        renderer.Sprite = art.Capsules[kind];
        renderer.SortingOrder = CapsuleOrder;

        // Once the character has stepped out, the window shows nobody behind the glass.
        if (art.EmptyWindow != null)
        {
            var window = new GameObject(EmptyWindowName);
            window.Transform.SetParent(pod.Transform, worldPositionStays: false);
            window.Transform.LocalPosition = new Vector3(art.WindowCentre, 0f);
            SpriteRenderer glass = window.AddComponent<SpriteRenderer>();
            glass.Sprite = art.EmptyWindow;
            glass.SortingOrder = CapsuleOrder + 1;
            glass.Enabled = false;
            pod.AddComponent<EmptyCockpit>(c => c._emptyWindow = glass);
        }

        GameObject left = Flame(LeftFlameName, art.FlameLeft, root.Transform, art.LeftThrusterExit);
        GameObject right = Flame(RightFlameName, art.FlameRight, root.Transform, art.RightThrusterExit);
        root.AddComponent<ShipLandingModule>(m =>
        {
            m._landingSettings = settings;
            m._leftFlame = left;
            m._rightFlame = right;
        });
        return root;
    }

    // A flame hanging from its thruster: its drawings flicker and its length licks.
    private static GameObject Flame(string name, IReadOnlyList<Sprite> frames, Transform parent, Vector2 exit)
    {
        var flame = new GameObject(name);
        flame.Transform.SetParent(parent, worldPositionStays: false);
        flame.Transform.LocalPosition = new Vector3(exit, 0f);
        SpriteRenderer renderer = flame.AddComponent<SpriteRenderer>();
        renderer.Sprite = frames.Count > 0 ? frames[0] : null;
        renderer.SortingOrder = FlameOrder;
        flame.AddComponent<CustomAnimator>(a =>
        {
            a._renderer = renderer;
            a._sprites = frames;
            a.framesPerSecond = 14;
        });
        flame.AddComponent<FlameFlicker>(f => f.Strength = 0.2f);
        return flame;
    }
}
