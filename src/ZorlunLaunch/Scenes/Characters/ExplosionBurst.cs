/*
 * Adds each frame's time to one age, from which the flash, ring and fireball take their size and
 * opacity directly, while the debris moves step by step from its stored velocities.
 * RocketTemplates.Explosion hands over the sprites and velocities when it adds the component. The
 * debris outlasts the rest, so its end destroys the whole object.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Scenes.Characters;

/// <summary>
/// A rocket blowing up: a bright flash, a ring that grows and fades, and debris flung out that tumbles
/// down. It plays once and then removes itself.
/// </summary>
public sealed class ExplosionBurst : Component
{
    private const float FlashTime = 0.35f;
    private const float RingTime = 0.8f;
    /// <summary>
    /// Has to stay the longest span: the fireball needs 0.8 * 1.2 = 0.96 s and would be cut off by
    /// a shorter one.
    /// </summary>
    private const float DebrisTime = 1.6f;
    private const float Gravity = 9f;

    internal SpriteRenderer? _flash;
    internal SpriteRenderer? _ring;
    internal SpriteRenderer? _fireball;
    internal SpriteRenderer[] _debris = [];
    /// <summary>
    /// Entry i moves _debris[i]; with fewer entries than pieces, Update throws.
    /// </summary>
    internal Vector2[] _debrisVelocity = [];

    private float _age;

    /// <summary>Seconds since the blast.</summary>
    public float Age => _age;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_flash != null)
        {
            float f = Math.Clamp(_age / FlashTime, 0f, 1f);
            _flash.Transform.LocalScale = new Vector3(0.6f + f, 0.6f + f, 1f);
            _flash.Color = _flash.Color.WithAlpha(1f - f);
        }

        if (_ring != null)
        {
            float r = Math.Clamp(_age / RingTime, 0f, 1f);
            // Grows fast, then slows: r = 0.5 gives 0.75, a scale of 1.25.
            float eased = 1f - ((1f - r) * (1f - r));
            _ring.Transform.LocalScale = new Vector3(0.2f + (1.4f * eased), 0.2f + (1.4f * eased), 1f);
            _ring.Color = _ring.Color.WithAlpha(1f - r);
        }

        if (_fireball != null)
        {
            float b = Math.Clamp(_age / (RingTime * 1.2f), 0f, 1f);
            _fireball.Transform.LocalScale = new Vector3(0.5f + (0.9f * b), 0.5f + (0.9f * b), 1f);
            _fireball.Color = _fireball.Color.WithAlpha(1f - (b * b));
        }

        float dt = Time.DeltaTime;
        // Opaque for the first 0.8 s, then linear: 0.5 at 1.2 s.
        float fade = 1f - Math.Clamp((_age - (DebrisTime * 0.5f)) / (DebrisTime * 0.5f), 0f, 1f);
        for (int i = 0; i < _debris.Length; i++)
        {
            Vector2 v = _debrisVelocity[i];
            v.Y -= Gravity * dt;
            _debrisVelocity[i] = v;
            Transform t = _debris[i].Transform;
            t.LocalPosition += new Vector3(v.X * dt, v.Y * dt, 0f);
            // Sideways speed sets the spin, so left-flying and right-flying pieces turn opposite
            // ways.
            t.LocalEulerAngles = t.LocalEulerAngles with { Z = t.LocalEulerAngles.Z + (v.X * 40f * dt) };
            _debris[i].Color = _debris[i].Color.WithAlpha(fade);
        }

        if (_age >= DebrisTime)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
