using System.Numerics;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Scenes.Spaceship;

public static partial class MainSceneBuilder
{
    // Camera names, used by the blend rules.
    public const string StartCameraName = "CM Start";
    public const string StartNoLogoCameraName = "CM Start No Logo";
    public const string DialogCameraName = "CM Dialog";
    public const string TutorialCameraName = "CM Tutorial";
    public const string SpaceShipCameraName = "CM SpaceShip";
    public const string SpaceShipCamera2Name = "CM SpaceShip 2";
    public const string FlyCamera1Name = "CM Fly 1";
    public const string FlyCamera2Name = "CM Fly 2";
    public const string ZoomInCameraName = "CM Cockpit";
    public const string ZoomOutCameraName = "CM Zoom Out";
    public const string EndCameraName = "CM End";

    /// <summary>
    /// Priorities: later phases win over earlier ones, so whichever view the director switches on last
    /// for a phase shows, and an older view left on never steals the screen back.
    /// </summary>
    public static class CameraPriority
    {
        public const int Start = 10;
        public const int ZoomOut = 15;
        public const int SpaceShip = 20;
        public const int Tutorial = 25;
        public const int Dialog = 30;

        // The close-up is the only view on while the character boards and is left on afterwards, so
        // it ranks below the flight views that take over from it.
        public const int Cockpit = 35;
        public const int Fly = 40;
        public const int End = 60;
    }

    private static void BuildCameraRig(Parts parts)
    {
        CameraBrain brain = parts.Brain!;
        brain.DefaultBlend = new CameraBlendDefinition(1.2f, Ease.InOutSine);

        // The opening glide down to the rocket is slow and soft; zoom steps between the paired views
        // are quick, so the view keeps up with a shrinking rocket; the end view eases out as the
        // rocket slows to its landing point.
        brain.CustomBlends.Add(new CameraBlendRule(StartCameraName, CameraBlendRule.Any, new CameraBlendDefinition(2.2f, Ease.InOutSine)));
        brain.CustomBlends.Add(new CameraBlendRule(StartNoLogoCameraName, CameraBlendRule.Any, new CameraBlendDefinition(1.6f, Ease.InOutSine)));
        brain.CustomBlends.Add(new CameraBlendRule(SpaceShipCameraName, SpaceShipCamera2Name, new CameraBlendDefinition(0.8f, Ease.InOutSine)));
        brain.CustomBlends.Add(new CameraBlendRule(SpaceShipCamera2Name, SpaceShipCameraName, new CameraBlendDefinition(0.8f, Ease.InOutSine)));
        brain.CustomBlends.Add(new CameraBlendRule(FlyCamera1Name, FlyCamera2Name, new CameraBlendDefinition(0.6f, Ease.OutSine)));
        brain.CustomBlends.Add(new CameraBlendRule(FlyCamera2Name, FlyCamera1Name, new CameraBlendDefinition(0.6f, Ease.OutSine)));
        brain.CustomBlends.Add(new CameraBlendRule(CameraBlendRule.Any, FlyCamera1Name, new CameraBlendDefinition(1.0f, Ease.InOutSine)));
        brain.CustomBlends.Add(new CameraBlendRule(CameraBlendRule.Any, ZoomInCameraName, new CameraBlendDefinition(1.0f, Ease.InOutSine)));
        brain.CustomBlends.Add(new CameraBlendRule(CameraBlendRule.Any, EndCameraName, new CameraBlendDefinition(1.5f, Ease.OutSine)));

        // Built inactive and switched on at the end, so the director collects every view at creation.
        var rig = new GameObject("CameraController");
        rig.SetActive(false);

        VirtualCamera start = Static(rig, StartCameraName, CameraPriority.Start, new Vector3(0f, 6.2f, -10f), 6.2f);
        start.GameObject.SetActive(true);
        VirtualCamera startNoLogo = Static(rig, StartNoLogoCameraName, CameraPriority.Start, new Vector3(0f, 3.5f, -10f), 6f);

        // First run: the lab panel covers the upper half, so the pad and character sit low in view.
        VirtualCamera dialog = Static(rig, DialogCameraName, CameraPriority.Dialog, new Vector3(0f, PadTop + 3.6f, -10f), 5.6f);
        VirtualCamera tutorial = Following(rig, TutorialCameraName, CameraPriority.Tutorial, 5.6f, damping: 0f);
        VirtualCamera ship = Following(rig, SpaceShipCameraName, CameraPriority.SpaceShip, 5.6f, damping: 0f);
        VirtualCamera ship2 = Following(rig, SpaceShipCamera2Name, CameraPriority.SpaceShip, 5.6f, damping: 0f);
        VirtualCamera fly1 = Following(rig, FlyCamera1Name, CameraPriority.Fly, 5.6f, damping: 0f);
        VirtualCamera fly2 = Following(rig, FlyCamera2Name, CameraPriority.Fly, 5.6f, damping: 0f);
        fly1.Noise = FlightNoise(11);
        fly2.Noise = FlightNoise(23);

        // The close-up stands to the door's side; the director lifts it to the capsule's height.
        VirtualCamera cockpit = Static(rig, ZoomInCameraName, CameraPriority.Cockpit, new Vector3(-1.4f, 0f, -10f), 2.8f);
        VirtualCamera zoomOut = Following(rig, ZoomOutCameraName, CameraPriority.ZoomOut, 12f, damping: 0.4f);
        VirtualCamera end = Following(rig, EndCameraName, CameraPriority.End, 7f, damping: 0.35f);

        rig.AddComponent<CameraController>(c =>
        {
            c._gameSettings = parts.GameSettings;
            c._startCamera = start;
            c._startNoLogoCamera = startNoLogo;
            c._dialogCamera = dialog;
            c._tutorialCamera = tutorial;
            c._spaceShipCamera = ship;
            c._spaceShipCamera2 = ship2;
            c._flyCamera1 = fly1;
            c._flyCamera2 = fly2;
            c._zoomInCamera = cockpit;
            c._zoomOutCamera = zoomOut;
            c._endCamera = end;
            c._shakeStrength = 3f;
            c._followTarget = CameraController.FollowTarget.MainModule;
        });
        rig.AddComponent<CameraShake>();
        rig.SetActive(true);
    }

    // A light, slow rumble: gain 1 moves the view a few hundredths of a unit, the director's ignition
    // strength of 3 a visible shake.
    private static CameraNoise FlightNoise(int seed) => new(seed)
    {
        Amplitude = new Vector2(0.05f, 0.04f),
        Frequency = 2.5f,
        AmplitudeGain = 0f,
        FrequencyGain = 0f,
    };

    private static VirtualCamera Static(GameObject rig, string name, int priority, Vector3 position, float size)
    {
        VirtualCamera camera = View(rig, name, priority, size);
        camera.HasFollowOffsetBody = false;
        camera.Transform.Position = position;
        return camera;
    }

    private static VirtualCamera Following(GameObject rig, string name, int priority, float size, float damping)
    {
        VirtualCamera camera = View(rig, name, priority, size);
        camera.HasFollowOffsetBody = true;
        camera.FollowOffset = new Vector3(0f, 0f, -10f);
        camera.FollowDamping = damping;
        camera.Transform.Position = new Vector3(0f, PadTop + 3f, -10f);
        return camera;
    }

    private static VirtualCamera View(GameObject rig, string name, int priority, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(rig.Transform, worldPositionStays: false);
        VirtualCamera camera = go.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.OrthographicSize = size;
        go.SetActive(false);
        return camera;
    }
}
