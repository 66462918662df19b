/*
 * Builds small scene graphs and a camera rig for the presentation tests, and sets two static flags
 * by reflection. Each helper makes the child objects first and the component that refers to them
 * last, because the references are filled in through the callback handed to AddComponent.
 * CameraRig hangs its virtual cameras under one root, gives them to a CameraController on that
 * root, and lets a test read the result back as text through ActiveNames. The two flags are
 * static, so a value set here outlasts the objects a test builds until something writes it again.
 */
using System.Numerics;
using System.Reflection;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Presentation;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.Presentation;

/// <summary>Small scene pieces the presentation tests stand on.</summary>
internal static class PresentationFixtures
{
    /// <summary>A rocket at <paramref name="position"/> with an engine and a capsule 3 units above its origin.</summary>
    public static SpaceShip Rocket(Vector3 position = default, bool active = true)
    {
        var root = new GameObject("Rocket");
        root.Transform.Position = position;
        var capsule = new GameObject("Capsule");
        // Children are parented without keeping their world place, and then placed locally, so
        // they move with the root. A rocket at (2, 30, 0) has its capsule at (2, 33, 0) and the
        // cockpit edge at (2.5, 33.5, 0).
        capsule.Transform.SetParent(root.Transform, worldPositionStays: false);
        capsule.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var edge = new GameObject("CockpitEdge");
        edge.Transform.SetParent(capsule.Transform, worldPositionStays: false);
        edge.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0f);
        root.AddComponent<SpaceShipEngine>();
        var ship = root.AddComponent<SpaceShip>(s =>
        {
            s._mainModule = capsule;
            s._cockPitEdge = edge.Transform;
        });
        // Switched last, so that even for an inactive rocket both components are added while the
        // root is still in its initial state.
        root.SetActive(active);
        return ship;
    }

    /// <summary>
    /// Each argument becomes one entry of the zoom array in the order given, and a call without
    /// arguments gives an empty array.
    /// </summary>
    public static SpaceShipList.ZorlunsBundle Bundle(params float[] zooms) =>
        new() { CameraOrthographicsForLevel = zooms, LadderCameraZoom = 2f };

    /// <summary>A sprite renderer with a white square of <paramref name="size"/> world units.</summary>
    public static SpriteRenderer Square(string name, float size = 1f, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(Texture2D.WhitePixel, 1f);
        // The size is set on the renderer and not through scale, so a square of size 1 at scale 1
        // reaches 0.5 units from its centre; the recycling test for speed lines counts on that
        // half height.
        renderer.Size = new Vector2(size, size);
        return renderer;
    }

    /// <summary>The first-flight flag is the tutorial's to write; tests set it the way a finished tutorial would.</summary>
    public static void SetFlightTutorialCompleted(bool completed) =>
        typeof(TutorialManager).GetProperty(nameof(TutorialManager.FlightTutorialCompleted))!
            .GetSetMethod(nonPublic: true)!
            .Invoke(null, [completed]);

    /// <summary>
    /// Invoked on null because the property is static. The name is checked at compile time through
    /// nameof, but the setter is looked up at run time, so removing it would only show as a failure
    /// here.
    /// </summary>
    public static void SetLogoDisplayed(bool displayed) =>
        typeof(ZorlunPresentsLogo).GetProperty(nameof(ZorlunPresentsLogo.LogoDisplayed))!
            .GetSetMethod(nonPublic: true)!
            .Invoke(null, [displayed]);
}

/// <summary>The camera rig of the main scene: every virtual camera under one controller.</summary>
internal sealed class CameraRig
{
    /// <summary>
    /// A test's own configure step runs after all the cameras are assigned, so it can replace or
    /// clear any of them. With startActive false, every camera object is created switched off.
    /// </summary>
    public CameraRig(Action<CameraController>? configure = null, bool startActive = true)
    {
        var root = new GameObject("CameraRig");
        ShipA = Child(root, "SpaceShipCamera");
        ShipB = Child(root, "SpaceShipCamera2");
        Fly1 = Child(root, "FlyCamera1", noise: true);
        Fly2 = Child(root, "FlyCamera2", noise: true);
        Start = Child(root, "StartCamera", body: false, active: startActive);
        StartNoLogo = Child(root, "StartNoLogoCamera", body: false);
        End = Child(root, "EndCamera");
        ZoomOut = Child(root, "ZoomOutCamera");
        ZoomIn = Child(root, "ZoomInCamera", body: false);
        Dialog = Child(root, "DialogCamera");
        Tutorial = Child(root, "TutorialCamera");
        Controller = root.AddComponent<CameraController>(c =>
        {
            c._spaceShipCamera = ShipA;
            c._spaceShipCamera2 = ShipB;
            c._flyCamera1 = Fly1;
            c._flyCamera2 = Fly2;
            c._startCamera = Start;
            c._startNoLogoCamera = StartNoLogo;
            c._endCamera = End;
            c._zoomOutCamera = ZoomOut;
            c._zoomInCamera = ZoomIn;
            c._dialogCamera = Dialog;
            c._tutorialCamera = Tutorial;
            configure?.Invoke(c);
        });
    }

    public CameraController Controller { get; }

    public VirtualCamera ShipA { get; }

    public VirtualCamera ShipB { get; }

    public VirtualCamera Fly1 { get; }

    public VirtualCamera Fly2 { get; }

    public VirtualCamera Start { get; }

    public VirtualCamera StartNoLogo { get; }

    public VirtualCamera End { get; }

    public VirtualCamera ZoomOut { get; }

    public VirtualCamera ZoomIn { get; }

    public VirtualCamera Dialog { get; }

    public VirtualCamera Tutorial { get; }

    /// <summary>
    /// The order of this list decides the order of ActiveNames: with ShipA and Dialog on, the text
    /// is "SpaceShipCamera,DialogCamera" whichever was switched on first.
    /// </summary>
    public IEnumerable<VirtualCamera> All => [ShipA, ShipB, Fly1, Fly2, Start, StartNoLogo, End, ZoomOut, ZoomIn, Dialog, Tutorial];

    /// <summary>Names of the cameras switched on, in rig order.</summary>
    public string ActiveNames => string.Join(",", All.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name));

    private static VirtualCamera Child(GameObject root, string name, bool body = true, bool noise = false, bool active = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        // The object gets its on or off state before the camera component is added, so the
        // component never sits on an object in the wrong starting state.
        go.SetActive(active);
        return go.AddComponent<VirtualCamera>(c =>
        {
            c.HasFollowOffsetBody = body;
            if (noise)
            {
                // The fixed seed keeps the shake of the two fly cameras the same from run to run.
                c.Noise = new CameraNoise(seed: 7);
            }
        });
    }
}
