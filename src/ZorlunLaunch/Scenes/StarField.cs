using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// Stars drifting slowly down past the view, each twinkling at its own pace; a star that leaves at the
/// bottom comes back at the top. Far stars are small, dim and slow, near ones bigger and faster.
/// </summary>
public sealed class StarField : Component
{
    private Transform[] _stars = [];
    private SpriteRenderer[] _renderers = [];
    private float[] _brightness = [];
    private float[] _phase = [];
    private float[] _pace = [];
    private float[] _speed = [];
    private float _height;

    /// <summary>Stars in the field.</summary>
    public int Count => _stars.Length;

    /// <summary>World units per second the nearest stars drift down; farther ones go slower.</summary>
    public float DriftSpeed { get; set; } = 0.35f;

    /// <summary>The star objects, for tests and effects.</summary>
    public IReadOnlyList<Transform> Stars => _stars;

    /// <summary>Scatters <paramref name="count"/> stars over a <paramref name="area"/> centred on this object.</summary>
    public void Populate(int count, Vector2 area, Sprite star, Sprite sparkle, Random random, int sortingOrder)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentNullException.ThrowIfNull(star);
        ArgumentNullException.ThrowIfNull(sparkle);
        ArgumentNullException.ThrowIfNull(random);
        _stars = new Transform[count];
        _renderers = new SpriteRenderer[count];
        _brightness = new float[count];
        _phase = new float[count];
        _pace = new float[count];
        _speed = new float[count];
        _height = area.Y;
        for (int i = 0; i < count; i++)
        {
            float depth = (float)random.NextDouble();
            bool big = random.NextDouble() < 0.08;
            var gameObject = new GameObject(big ? "Sparkle" : "Star");
            gameObject.Transform.SetParent(Transform, worldPositionStays: false);
            gameObject.Transform.LocalPosition = new Vector3(
                ((float)random.NextDouble() - 0.5f) * area.X,
                ((float)random.NextDouble() - 0.5f) * area.Y,
                0f);
            float scale = big ? 0.5f + (depth * 0.4f) : 0.35f + (depth * 0.75f);
            gameObject.Transform.LocalScale = new Vector3(scale, scale, 1f);
            SpriteRenderer renderer = gameObject.AddComponent<SpriteRenderer>();
            renderer.Sprite = big ? sparkle : star;
            renderer.SortingOrder = sortingOrder;

            _stars[i] = gameObject.Transform;
            _renderers[i] = renderer;
            _brightness[i] = 0.4f + (0.6f * depth);
            _phase[i] = (float)(random.NextDouble() * Math.Tau);
            _pace[i] = 1.2f + ((float)random.NextDouble() * 2.4f);
            _speed[i] = 0.25f + (0.75f * depth);
            renderer.Color = Color.White.WithAlpha(_brightness[i]);
        }
    }

    protected override void Update()
    {
        float step = Time.DeltaTime * DriftSpeed;
        float time = Time.TimeSinceStart;
        float half = _height * 0.5f;
        for (int i = 0; i < _stars.Length; i++)
        {
            Transform star = _stars[i];
            if (star.GameObject.IsDestroyed)
            {
                continue;
            }

            Vector3 position = star.LocalPosition;
            position.Y -= step * _speed[i];
            if (position.Y < -half)
            {
                position.Y += _height;
            }

            star.LocalPosition = position;
            float twinkle = 0.78f + (0.22f * MathF.Sin((time * _pace[i]) + _phase[i]));
            _renderers[i].Color = Color.White.WithAlpha(_brightness[i] * twinkle);
        }
    }
}
