using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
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
    public const string EmptyWindowName = "EmptyWindow";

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

        // The root is the capsule's middle: the bounds' centre is then never above it, which is what
        // placing the rocket on the pad counts on.
        float capsuleBase = -art.CapsuleHeight / 2f;
        GameObject capsule = Sprite("Capsule", art.Capsule, root.Transform, new Vector3(0f, capsuleBase, 0f), HullOrder);
        GameObject capsuleFlame = Flame("CapsuleFlame", art.SmallFlames, capsule.Transform, art.CapsuleNozzle, 1f);
        if (art.EmptyWindow != null)
        {
            // Nobody behind the glass until the character has walked in.
            GameObject window = Sprite(EmptyWindowName, art.EmptyWindow, capsule.Transform, new Vector3(art.WindowCentre, 0f), HullOrder + 1);
            window.Transform.LocalScale = new Vector3(art.EmptyWindowScale, art.EmptyWindowScale, 1f);
            window.AddComponent<EmptyCockpitUntilBoarded>();
        }

        var cockpitEdge = new GameObject("CockpitEdge");
        cockpitEdge.Transform.SetParent(capsule.Transform, worldPositionStays: false);
        cockpitEdge.Transform.LocalPosition = new Vector3(art.CockpitEdge.X, art.CockpitEdge.Y, 0f);

        float top = capsuleBase;
        for (int k = 0; k < modules; k++)
        {
            bool lowest = k == modules - 1;
            MainSceneArt.ModuleArt moduleArt = art.Modules[WidthLevel(k, modules, art.Modules.Count)];
            var module = new GameObject($"Module {k}");
            module.Transform.SetParent(root.Transform, worldPositionStays: false);
            top -= moduleArt.BodyHeight;
            module.Transform.LocalPosition = new Vector3(0f, top, 0f);

            Half(module.Transform, "Left", moduleArt.Left, -1, rocketSettings);
            Half(module.Transform, "Right", moduleArt.Right, 1, rocketSettings);
            if (lowest)
            {
                for (int b = 0; b < look.Boosters; b++)
                {
                    int side = b % 2 == 0 ? -1 : 1;
                    int row = b / 2;
                    float x = side * ((moduleArt.BodyWidth / 2f) + (art.BoosterWidth * (0.35f + row)));
                    Vector3 at = new(x, 0.08f * row, 0f);
                    GameObject booster = Sprite($"Booster {b}", side < 0 ? art.BoosterLeft : art.BoosterRight, module.Transform, at, BoosterOrder - row);
                    Slide(booster, side, rocketSettings);
                    Flame($"Booster Flame {b}", art.SmallFlames, module.Transform, new Vector2(at.X + art.BoosterNozzle.X, at.Y + art.BoosterNozzle.Y), 0.9f).AddComponent<Fire>();
                }
            }

            for (int n = 0; n < moduleArt.Nozzles.Count; n++)
            {
                float scale = moduleArt.Nozzles.Count > 1 ? 0.8f : 1f;
                Flame(n == 0 ? "Flame" : $"Flame {n}", art.Flames, module.Transform, moduleArt.Nozzles[n], scale).AddComponent<Fire>();
            }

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

    /// <summary>
    /// The width of module <paramref name="index"/> (0 right under the capsule) in a rocket of
    /// <paramref name="modules"/>: lower modules are wider, and short rockets skip the narrowest sizes.
    /// </summary>
    public static int WidthLevel(int index, int modules, int levels)
    {
        if (levels <= 1 || modules <= 0)
        {
            return 0;
        }

        return Math.Clamp((index * levels / modules) + (modules <= 3 ? 1 : 0), 0, levels - 1);
    }

    // A flame hanging from a nozzle: its frames flicker and its length licks. The flame is one sprite on
    // the object that carries Fire, so the module never counts it among its hull parts.
    private static GameObject Flame(string name, IReadOnlyList<Sprite> frames, Transform parent, Vector2 at, float scale)
    {
        GameObject flame = Sprite(name, frames[0], parent, new Vector3(at.X, at.Y, 0f), FlameOrder);
        var size = new Vector3(scale, scale, 1f);
        flame.Transform.LocalScale = size;
        flame.AddComponent<FlameFlicker>(f => f.BaseScale = size);
        if (frames.Count > 1)
        {
            flame.AddComponent<SpriteFrameAnimator>(a => a._framesPerSecond = 14f).SetFrames(frames);
        }

        return flame;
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
    public static GameObject Explosion(Transform? parent, SceneryArt art)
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
        GameObject fireball = Sprite("Fireball", art.Fireball, centre.Transform, Vector3.Zero, ExplosionOrder);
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
            b._fireball = fireball.GetComponent<SpriteRenderer>();
            b._debris = debris;
            b._debrisVelocity = velocity;
        });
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
