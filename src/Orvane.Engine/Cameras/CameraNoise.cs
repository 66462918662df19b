using System.Numerics;

namespace Orvane.Engine.Cameras;

/// <summary>
/// A smooth, seeded camera shake: gradient noise (Perlin-like) on x and y, in world units. The profile
/// (<see cref="Amplitude"/>, <see cref="Frequency"/>) is the shake at gain 1; the gains scale it at run
/// time, so gain 0 holds the camera perfectly still. Advancing allocates nothing.
/// </summary>
public sealed class CameraNoise
{
    private const int Period = 256;
    private const int SecondChannelSalt = 131;

    private readonly byte[] _permutation = new byte[Period];
    private float _amplitudeGain = 1f;
    private float _frequencyGain = 1f;
    private float _frequency = 1.5f;
    private Vector2 _amplitude = new(0.1f, 0.1f);
    private float _phase;

    public CameraNoise(int seed = 0)
    {
        Seed = seed;
        Shuffle(seed);
    }

    public int Seed { get; }

    /// <summary>Scales the shake's size; 0 switches it off.</summary>
    public float AmplitudeGain
    {
        get => _amplitudeGain;
        set => _amplitudeGain = Finite(value, nameof(AmplitudeGain));
    }

    /// <summary>Scales the shake's speed; 0 freezes it where it is.</summary>
    public float FrequencyGain
    {
        get => _frequencyGain;
        set => _frequencyGain = NonNegative(value, nameof(FrequencyGain));
    }

    /// <summary>Largest offset on each axis at amplitude gain 1, in world units.</summary>
    public Vector2 Amplitude
    {
        get => _amplitude;
        set
        {
            Finite(value.X, nameof(Amplitude));
            _amplitude = new Vector2(value.X, Finite(value.Y, nameof(Amplitude)));
        }
    }

    /// <summary>Wobbles per second at frequency gain 1.</summary>
    public float Frequency
    {
        get => _frequency;
        set => _frequency = NonNegative(value, nameof(Frequency));
    }

    /// <summary>The offset the last <see cref="Advance"/> produced.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Where along the noise the shake is (advances with time, frequency and gain).</summary>
    public float Phase => _phase;

    /// <summary>Moves the shake on by <paramref name="deltaTime"/> seconds and returns the new offset.</summary>
    public Vector2 Advance(float deltaTime)
    {
        _phase += deltaTime * _frequency * _frequencyGain;

        // The noise repeats every Period, so wrapping keeps precision without a jump.
        if (_phase >= Period)
        {
            _phase -= Period * MathF.Floor(_phase / Period);
        }

        var sample = Sample(_phase);
        Offset = _amplitudeGain == 0f ? Vector2.Zero : sample * _amplitude * _amplitudeGain;
        return Offset;
    }

    /// <summary>The unscaled noise at a phase: each axis smooth and within -1..1.</summary>
    public Vector2 Sample(float phase) =>
        new(Layered(phase, 0), Layered(phase, SecondChannelSalt));

    /// <summary>Starts the shake again from the beginning.</summary>
    public void ResetPhase()
    {
        _phase = 0f;
        Offset = Vector2.Zero;
    }

    private float Layered(float phase, int salt) =>
        (0.7f * Gradient(phase, salt)) + (0.3f * Gradient((2f * phase) + 17.3f, salt));

    // One-dimensional gradient noise: a random slope at each whole number, blended with a quintic fade.
    private float Gradient(float x, int salt)
    {
        var cell = MathF.Floor(x);
        var f = x - cell;
        var i = (int)cell & (Period - 1);
        var g0 = Slope(i, salt) * f;
        var g1 = Slope((i + 1) & (Period - 1), salt) * (f - 1f);
        var fade = f * f * f * ((f * ((f * 6f) - 15f)) + 10f);
        return 2f * (g0 + ((g1 - g0) * fade));
    }

    private float Slope(int lattice, int salt)
    {
        var hash = _permutation[(_permutation[lattice] + salt) & (Period - 1)];
        return (hash / 127.5f) - 1f;
    }

    private void Shuffle(int seed)
    {
        for (var i = 0; i < Period; i++)
        {
            _permutation[i] = (byte)i;
        }

        var state = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        for (var i = Period - 1; i > 0; i--)
        {
            // splitmix64
            state = unchecked(state + 0x9E3779B97F4A7C15UL);
            var z = state;
            z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
            z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
            z ^= z >> 31;
            var j = (int)(z % (ulong)(i + 1));
            (_permutation[i], _permutation[j]) = (_permutation[j], _permutation[i]);
        }
    }

    private static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number.");

    private static float NonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or more.");
}
