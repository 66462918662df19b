using System.Numerics;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art.Painting;

/// <summary>Colour stops along 0..1, blended in premultiplied colour so fades to clear stay clean.</summary>
public sealed class Gradient
{
    private const int TableSize = 1024;

    private readonly float[] _positions;
    private readonly Vector4[] _colors;
    private readonly Vector4[] _table = new Vector4[TableSize];
    private readonly float _start;
    private readonly float _scale;

    public Gradient(params (float Position, Color Color)[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        if (stops.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour stop.", nameof(stops));
        }

        _positions = new float[stops.Length];
        _colors = new Vector4[stops.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            var (position, color) = stops[i];
            if (!float.IsFinite(position) || (i > 0 && position < _positions[i - 1]))
            {
                throw new ArgumentException($"Gradient stop {i} at {position} is out of order; stops run from low to high.", nameof(stops));
            }

            _positions[i] = position;
            _colors[i] = Painter.Premultiply(color);
        }

        // Painting reads the gradient once per pixel, so it is looked up in a table of steps far
        // finer than a byte of colour can show.
        _start = _positions[0];
        var span = _positions[^1] - _start;
        _scale = span > 0f ? (TableSize - 1) / span : 0f;
        for (var i = 0; i < TableSize; i++)
        {
            _table[i] = Exact(_start + (span > 0f ? i / _scale : 0f));
        }
    }

    public static Gradient Of(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>The premultiplied colour at <paramref name="t"/> (clamped to the end stops).</summary>
    public Vector4 At(float t)
    {
        var index = (int)(((t - _start) * _scale) + 0.5f);
        return _table[Math.Clamp(index, 0, TableSize - 1)];
    }

    /// <summary>The colour at <paramref name="t"/> worked out from the stops.</summary>
    public Vector4 Exact(float t)
    {
        var positions = _positions;
        if (t <= positions[0])
        {
            return _colors[0];
        }

        for (var i = 1; i < positions.Length; i++)
        {
            if (t <= positions[i])
            {
                var span = positions[i] - positions[i - 1];
                var f = span > 0f ? (t - positions[i - 1]) / span : 1f;
                return Vector4.Lerp(_colors[i - 1], _colors[i], f);
            }
        }

        return _colors[^1];
    }
}
