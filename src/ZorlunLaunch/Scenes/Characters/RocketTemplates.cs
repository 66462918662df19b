using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Scenes.Characters;

/// <summary>
/// Builds the object trees of a character's rocket, its explosion, its landing capsule and the figure
/// on the pad. A rocket's root is the capsule's centre; the modules hang below it, the first one right
/// under the capsule (released last) and the widest at the bottom. Each module is two halves that slide
/// apart when it is dropped, plus its nozzle flame.
/// </summary>
public static class RocketTemplates
{
    /// <summary>Drawing orders: flames behind the hull, the figure in front of the pad.</summary>
    public const int FlameOrder = 9;
    public const int HullOrder = 12;
    public const int BoosterOrder = 11;
    public const int FigureOrder = 14;
    public const int ExplosionOrder = 30;

    /// <summary>Where the explosion's root is put, relative to the camera, by the player controller.</summary>
    public static readonly Vector3 ExplosionSpawnOffset = new(3f, 13f, 0f);

    /// <summary>
    /// A rocket of <paramref name="modules"/> modules (0 = only the capsule). Components are added after
    /// the tree is complete, so each module and the rocket find all their pieces when they wake.
    /// </summary>
    public static GameObject Rocket(
        Transform? parent,
        string name,
        MainSceneArt.CharacterArt art,
        int modules,
        ZorlunRocketSettings.RocketEntry look,
        SpaceShipSettings shipSettings,
        ZorlunRocketSettings rocketSettings)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(modules);
        var root = new GameObject(name);
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        GameObject capsule = Sprite("Capsule", art.Capsule, root.Transform, Vector3.Zero, HullOrder);
        GameObject capsuleFlame = Sprite("CapsuleFlame", art.CapsuleFlame, capsule.Transform, new Vector3(0f, -RocketShape.CapsuleHeight / 2f + 0.1f, 0f), FlameOrder);
        capsuleFlame.AddComponent<FlameFlicker>();
        var cockpitEdge = new GameObject("CockpitEdge");
        cockpitEdge.Transform.SetParent(capsule.Transform, worldPositionStays: false);
        cockpitEdge.Transform.LocalPosition = new Vector3(-RocketShape.CapsuleWidth * 0.4f, 0.1f, 0f);

        float top = -RocketShape.CapsuleHeight / 2f;
        for (int k = 0; k < modules; k++)
        {
            bool lowest = k == modules - 1;
            int level = RocketShape.WidthLevel(k, modules);
            MainSceneArt.ModuleArt moduleArt = art.Modules[Math.Min(level, art.Modules.Count - 1)];
            var module = new GameObject($"Module {k}");
            module.Transform.SetParent(root.Transform, worldPositionStays: false);
            module.Transform.LocalPosition = new Vector3(0f, top - (RocketShape.ModuleHeight * (k + 0.5f)), 0f);

            Half(module.Transform, "Left", moduleArt.Left, -1, rocketSettings);
            Half(module.Transform, "Right", moduleArt.Right, 1, rocketSettings);
            if (lowest)
            {
                float halfWidth = RocketShape.ModuleWidth(level) / 2f;
                for (int b = 0; b < look.Boosters; b++)
                {
                    int side = b % 2 == 0 ? -1 : 1;
                    float x = side * (halfWidth + 0.18f + (0.32f * (b / 2)));
                    GameObject booster = Sprite($"Booster {b}", art.Booster, module.Transform, new Vector3(x, -0.15f, 0f), BoosterOrder - (b / 2));
                    Slide(booster, side, rocketSettings);
                    GameObject boosterFlame = Sprite($"Booster Flame {b}", art.Flame, module.Transform, new Vector3(x, -0.7f, 0f), FlameOrder);
                    boosterFlame.Transform.LocalScale = new Vector3(0.55f, 0.7f, 1f);
                    boosterFlame.AddComponent<Fire>();
                    boosterFlame.AddComponent<FlameFlicker>(f => f.BaseScale = new Vector3(0.55f, 0.7f, 1f));
                }

                if (look.ExtraFins)
                {
                    // The wider hull of an upgraded rocket: its lowest module is drawn a little wider.
                    module.Transform.LocalScale = new Vector3(1.08f, 1f, 1f);
                }
            }

            GameObject flame = Sprite("Flame", art.Flame, module.Transform, new Vector3(0f, -RocketShape.ModuleHeight / 2f + 0.08f, 0f), FlameOrder);
            flame.AddComponent<Fire>();
            flame.AddComponent<FlameFlicker>();
            module.AddComponent<SpaceShipModule>();
        }

        root.AddComponent<SpaceShipEngine>(e => e._settings = shipSettings);
        root.AddComponent<SpaceShip>(s =>
        {
            s._mainModule = capsule;
            s._mainModuleFire = capsuleFlame;
            s._cockPitEdge = cockpitEdge.Transform;
        });
        return root;
    }

    /// <summary>The character on the pad: its first idle frame; the player controller gives it the frames to loop.</summary>
    public static GameObject Figure(Transform? parent, Sprite? firstFrame)
    {
        var figure = new GameObject("Zorlun");
        if (parent != null)
        {
            figure.Transform.SetParent(parent, worldPositionStays: false);
        }

        SpriteRenderer renderer = figure.AddComponent<SpriteRenderer>();
        renderer.Sprite = firstFrame;
        renderer.SortingOrder = FigureOrder;
        figure.AddComponent<SpriteFrameAnimator>();
        return figure;
    }

    /// <summary>
    /// The blast of a destroyed rocket. The player controller puts its root above and to the right of
    /// the camera (<see cref="ExplosionSpawnOffset"/>), so the blast itself is drawn back at the camera's centre.
    /// </summary>
    public static GameObject Explosion(Transform? parent, MainSceneArt.SceneryArt art)
    {
        var root = new GameObject("Explosion");
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        var centre = new GameObject("Blast");
        centre.Transform.SetParent(root.Transform, worldPositionStays: false);
        centre.Transform.LocalPosition = -ExplosionSpawnOffset;
        GameObject ring = Sprite("Ring", art.ExplosionRing, centre.Transform, Vector3.Zero, ExplosionOrder);
        GameObject flash = Sprite("Flash", art.ExplosionFlash, centre.Transform, Vector3.Zero, ExplosionOrder + 1);
        const int pieces = 10;
        var debris = new SpriteRenderer[pieces];
        var velocity = new Vector2[pieces];
        for (int i = 0; i < pieces; i++)
        {
            // A fixed spread, so a blast never touches the game's own random numbers.
            float angle = (i * MathF.Tau / pieces) + 0.3f;
            float speed = 4f + (2.5f * (i % 3));
            Sprite piece = art.Debris[i % art.Debris.Count];
            debris[i] = Sprite($"Debris {i}", piece, centre.Transform, Vector3.Zero, ExplosionOrder - 1).GetComponent<SpriteRenderer>()!;
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.4f) * speed;
        }

        root.AddComponent<ExplosionBurst>(b =>
        {
            b._flash = flash.GetComponent<SpriteRenderer>();
            b._ring = ring.GetComponent<SpriteRenderer>();
            b._debris = debris;
            b._debrisVelocity = velocity;
        });
        return root;
    }

    /// <summary>The capsule of the landing phase, with a thruster flame on each side.</summary>
    public static GameObject LandingCapsule(Transform? parent, MainSceneArt.CharacterArt art)
    {
        var root = new GameObject("LandingCapsule");
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        Sprite("Capsule", art.LandingCapsule, root.Transform, Vector3.Zero, HullOrder);
        float x = RocketShape.CapsuleWidth * 0.42f;
        float y = -RocketShape.CapsuleHeight / 2f + 0.1f;
        GameObject left = Sprite("LeftFlame", art.CapsuleFlame, root.Transform, new Vector3(-x, y, 0f), FlameOrder);
        left.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        left.AddComponent<FlameFlicker>(f => f.BaseScale = new Vector3(0.6f, 0.6f, 1f));
        left.SetActive(false);
        GameObject right = Sprite("RightFlame", art.CapsuleFlame, root.Transform, new Vector3(x, y, 0f), FlameOrder);
        right.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        right.AddComponent<FlameFlicker>(f => f.BaseScale = new Vector3(0.6f, 0.6f, 1f));
        right.SetActive(false);
        return root;
    }

    private static void Half(Transform module, string side, Sprite sprite, int direction, ZorlunRocketSettings settings)
    {
        GameObject half = Sprite(side, sprite, module, Vector3.Zero, HullOrder);
        Slide(half, direction, settings);
    }

    private static void Slide(GameObject part, int direction, ZorlunRocketSettings settings) =>
        part.AddComponent<RocketAnimation>(a =>
        {
            a._direction = direction;
            a._animationDistance = settings.ReleaseDistance;
            a._animationTime = settings.ReleaseTime;
        });

    private static GameObject Sprite(string name, Sprite sprite, Transform parent, Vector3 position, int order)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        gameObject.Transform.LocalPosition = position;
        SpriteRenderer renderer = gameObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return gameObject;
    }
}
