using System.Runtime.CompilerServices;

namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// One tone generator: a phase that runs 0..1 once per cycle and a waveform read off it, in -1..1.
/// Noise comes from a seeded generator, so the same seed always gives the same sound.
/// </summary>
public struct Oscillator
{
    /// <summary>Noise changes level this many times per cycle of the note's frequency.</summary>
    public const int NoiseStepsPerCycle = 8;

    private readonly Waveform _waveform;
    private readonly float _duty;
    private double _phase;
    private uint _noiseState;
    private float _noiseLevel;

    public Oscillator(Waveform waveform, float duty = 0.5f, uint noiseSeed = 1)
    {
        if (!(duty > 0f && duty < 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(duty), duty, "A square wave's duty must lie between 0 and 1 (exclusive).");
        }

        _waveform = waveform;
        _duty = duty;
        _phase = 0;
        _noiseState = noiseSeed == 0 ? 0x9E3779B9u : noiseSeed;
        _noiseLevel = 0f;
        _noiseLevel = NextNoise();
    }

    public readonly Waveform Waveform => _waveform;

    public readonly float Duty => _duty;

    /// <summary>Where in its cycle the oscillator is, 0..1.</summary>
    public readonly double Phase => _phase;

    /// <summary>The sample at the current phase, then moves the phase on by one sample of <paramref name="frequency"/>.</summary>
    public float Next(double frequency, int sampleRate)
    {
        Span<float> one = stackalloc float[1];
        Fill(one, frequency, sampleRate);
        return one[0];
    }

    /// <summary>
    /// Fills <paramref name="destination"/> with the next samples at one frequency (the renderer's
    /// path: a loop per waveform, each sample's phase worked out from the block's start so the samples
    /// do not wait on one another).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> destination, double frequency, int sampleRate)
    {
        var increment = frequency / sampleRate;
        var phase = _phase;
        switch (_waveform)
        {
            case Waveform.Sine:
                for (var i = 0; i < destination.Length; i++)
                {
                    var p = phase + (i * increment);
                    destination[i] = SineOfCycle((float)(p - Math.Floor(p)));
                }

                break;
            case Waveform.Square:
                var duty = (double)_duty;
                for (var i = 0; i < destination.Length; i++)
                {
                    var p = phase + (i * increment);
                    destination[i] = p - Math.Floor(p) < duty ? 1f : -1f;
                }

                break;
            case Waveform.Triangle:
                for (var i = 0; i < destination.Length; i++)
                {
                    var p = phase + (i * increment);
                    destination[i] = 1f - (4f * MathF.Abs((float)(p - Math.Floor(p)) - 0.5f));
                }

                break;
            case Waveform.Saw:
                for (var i = 0; i < destination.Length; i++)
                {
                    var p = phase + (i * increment);
                    destination[i] = (2f * (float)(p - Math.Floor(p))) - 1f;
                }

                break;
            default:
                FillNoise(destination, increment * NoiseStepsPerCycle);
                return;
        }

        phase += increment * destination.Length;
        _phase = phase - Math.Floor(phase);
    }

    /// <summary>
    /// sin(2π·<paramref name="cycle"/>) for a cycle position in 0..1, by an odd polynomial on a quarter
    /// wave (within 4e-6 of the true sine, never past full scale, and several times cheaper than calling it).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SineOfCycle(float cycle)
    {
        // sin(2πc) = -sin(x) for x = 2π(c - 1/2) in -π..π; fold x into -π/2..π/2 where sin is odd and monotonic.
        var x = ((cycle - 0.5f) * (2f * MathF.PI));
        var folded = x > MathF.PI / 2f ? MathF.PI - x : x < -MathF.PI / 2f ? -MathF.PI - x : x;
        var x2 = folded * folded;
        var sine = folded * (1f + (x2 * (-1f / 6f + (x2 * (1f / 120f + (x2 * (-1f / 5040f + (x2 * (1f / 362880f)))))))));
        return -Math.Clamp(sine, -1f, 1f); // the polynomial overshoots full scale by 4e-6 at the peaks
    }

    private void FillNoise(Span<float> destination, double increment)
    {
        var phase = _phase;
        for (var i = 0; i < destination.Length; i++)
        {
            destination[i] = _noiseLevel;
            phase += increment;
            while (phase >= 1.0)
            {
                phase -= 1.0;
                _noiseLevel = NextNoise();
            }
        }

        _phase = phase;
    }

    private float NextNoise()
    {
        // xorshift32: cheap, and the same sequence on every machine.
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return (x * (2f / uint.MaxValue)) - 1f;
    }
}
