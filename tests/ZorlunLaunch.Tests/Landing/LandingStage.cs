using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Scenes.Landing;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Landing;

/// <summary>The landing scene as the game builds it, on placeholder art, with settings a test picks.</summary>
public static class LandingStage
{
    public const float ShipEndY = -4f;

    /// <summary>Placeholder pictures, made once: they hold no engine state.</summary>
    public static readonly LandingSceneArt Art = LandingSceneArt.Placeholder();

    /// <summary>Short descents so a whole landing runs in a few hundred frames; the steering of a new record.</summary>
    public static LandingSettings Settings(float ship = 1f, float camera = 1f, float staticVelocity = 0.5f) => new()
    {
        CameraStartY = 14f,
        ShipStartY = 17f,
        ShipMovementTime = ship,
        CameraMovementTime = camera,
        StaticVelocity = staticVelocity,
    };

    /// <summary>The session's character list: a bundle per kind landing at <paramref name="shipEndY"/>, <paramref name="current"/> picked.</summary>
    public static SpaceShipList Characters(ZorlunType current = ZorlunType.Quibb, float shipEndY = ShipEndY)
    {
        var list = new SpaceShipList();
        foreach (ZorlunType kind in Enum.GetValues<ZorlunType>())
        {
            list._zorlunsBundle.Add(new SpaceShipList.ZorlunsBundle { ShipEndY = shipEndY });
        }

        list.UpdateData(current, null);
        return list;
    }

    /// <summary>Builds the scene; its components wake now and start on the next frame.</summary>
    public static Stage Build(LandingSettings? settings = null, SpaceShipList? characters = null, BalanceSettings? balance = null)
    {
        LandingSceneBuilder.Build(SceneManager.ActiveScene, Art, characters ?? Characters(), settings ?? Settings(), balance ?? new BalanceSettings());
        return new Stage(GameObject.FindFirstObjectByType<LandingController>()!);
    }

    public sealed class Stage
    {
        public Stage(LandingController controller) => Controller = controller;

        public LandingController Controller { get; }

        public ShipLandingModule Capsule => Controller.Capsule ?? throw new InvalidOperationException("The landing has not made its capsule yet.");

        public Transform CameraRig => Controller._cameraTransform!;

        public Label ScoreText => Controller._landingScoreText!;

        public GameObject ScoreContainer => Controller._landingScoreContainer!;

        public static CameraBrain Brain => GameObject.FindFirstObjectByType<CameraBrain>()!;

        public static VirtualCamera Camera(string name) => FindIncludingInactive<VirtualCamera>(name);

        public static GameObject TutorialContent => FindIncludingInactive<RectTransform>(LandingSceneBuilder.TutorialPanelContentName).GameObject;

        /// <summary>The first object named <paramref name="name"/>, active or not, and its component of type T.</summary>
        public static T FindIncludingInactive<T>(string name)
            where T : class
        {
            for (int i = 0; i < SceneManager.SceneCount; i++)
            {
                foreach (GameObject root in SceneManager.GetSceneAt(i).RootGameObjects)
                {
                    if (Find(root.Transform, name) is { } found && found.GetComponent<T>() is { } component)
                    {
                        return component;
                    }
                }
            }

            throw new InvalidOperationException($"Nothing named '{name}' with a {typeof(T).Name} in the scene.");
        }

        private static GameObject? Find(Transform at, string name)
        {
            if (at.Name == name)
            {
                return at.GameObject;
            }

            for (int i = 0; i < at.ChildCount; i++)
            {
                if (Find(at.GetChild(i), name) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }
}
