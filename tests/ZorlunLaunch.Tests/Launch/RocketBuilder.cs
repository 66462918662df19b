using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Launch;

/// <summary>
/// Rocket templates as the scene builds them: a 2×2 capsule at the rocket's origin with its own flame,
/// and under it modules 2 units tall, module 0 right below the capsule, each split into a left and a
/// right half that slide apart when released, with the asked number of flames.
/// </summary>
public static class RocketBuilder
{
    public const float ModuleHeight = 2f;

    public static readonly SpaceShipSettings Settings = new() { BaseSpeed = 5f, SpeedUpAcceleration = 2f };

    /// <summary>A template for a rocket whose module i has <paramref name="flames"/>[i] flames.</summary>
    public static Func<Transform?, GameObject> Template(params int[] flames) => parent => Build(parent, flames);

    /// <summary>Builds the rocket inactive, as a template does; activating it wakes the whole tree at once.</summary>
    public static GameObject Build(Transform? parent, params int[] flames)
    {
        var root = new GameObject("Rocket");
        root.SetActive(false);
        root.Transform.SetParent(parent, worldPositionStays: false);

        var capsule = Child("Capsule", root.Transform, Vector3.Zero);
        capsule.AddComponent<SpriteRenderer>(r => r.Size = new Vector2(2f, 2f));
        var capsuleFire = Child("CapsuleFire", capsule.Transform, new Vector3(0f, -1f, 0f));
        capsuleFire.AddComponent<SpriteRenderer>(r => r.Size = new Vector2(0.5f, 0.5f));

        for (var m = 0; m < flames.Length; m++)
        {
            var module = Child("Module" + m, root.Transform, new Vector3(0f, -(m + 1) * ModuleHeight, 0f));
            Half(module.Transform, -1);
            Half(module.Transform, 1);
            for (var f = 0; f < flames[m]; f++)
            {
                var flame = Child("Flame" + f, module.Transform, new Vector3(f - 0.5f, -ModuleHeight / 2f, 0f));
                flame.AddComponent<SpriteRenderer>(r => r.Size = new Vector2(0.4f, 0.6f));
                flame.AddComponent<Fire>();
            }

            module.AddComponent<SpaceShipModule>();
        }

        root.AddComponent<SpaceShipEngine>(e => e._settings = Settings);
        root.AddComponent<SpaceShip>(s =>
        {
            s._mainModule = capsule;
            s._mainModuleFire = capsuleFire;
        });
        return root;
    }

    private static void Half(Transform module, int side)
    {
        var half = Child(side < 0 ? "Left" : "Right", module, new Vector3(side * 0.5f, 0f, 0f));
        half.AddComponent<SpriteRenderer>(r => r.Size = new Vector2(1f, ModuleHeight));
        half.AddComponent<RocketAnimation>(a =>
        {
            a._direction = side;
            a._animationDistance = 3f;
            a._animationTime = 0.5f;
        });
    }

    private static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
