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
        float value;
        switch (_waveform)
        {
            case Waveform.Sine:
                value = MathF.Sin((float)(_phase * (2.0 * Math.PI)));
                break;
            case Waveform.Square:
                value = _phase < _duty ? 1f : -1f;
                break;
            case Waveform.Triangle:
                value = 1f - (4f * MathF.Abs((float)_phase - 0.5f));
                break;
            case Waveform.Saw:
                value = (2f * (float)_phase) - 1f;
                break;
            default:
                value = _noiseLevel;
                break;
        }

        if (_waveform == Waveform.Noise)
        {
            _phase += frequency * NoiseStepsPerCycle / sampleRate;
            while (_phase >= 1.0)
            {
                _phase -= 1.0;
                _noiseLevel = NextNoise();
            }
        }
        else
        {
            _phase += frequency / sampleRate;
            if (_phase >= 1.0)
            {
                _phase -= Math.Floor(_phase);
            }
        }

        return value;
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
