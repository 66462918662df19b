namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// The simplest smoothing filter: each output moves a fixed fraction of the way towards the input.
/// Takes the edge off squares and saws and turns noise into rumble. Falls by 6 dB per octave above
/// the cutoff.
/// </summary>
public struct OnePoleLowPass
{
    private float _coefficient;
    private float _state;

    public OnePoleLowPass(float cutoffHz, int sampleRate)
    {
        _coefficient = 0f;
        _state = 0f;
        SetCutoff(cutoffHz, sampleRate);
    }

    /// <summary>The last output.</summary>
    public readonly float Value => _state;

    public void SetCutoff(float cutoffHz, int sampleRate)
    {
        if (!(cutoffHz > 0f) || float.IsInfinity(cutoffHz))
        {
            throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, "A filter's cutoff must be a positive frequency.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _coefficient = Coefficient(cutoffHz, sampleRate);
    }

    public float Process(float input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }

    /// <summary>The fraction of the way to the input each step moves, for a cutoff at a sample rate.</summary>
    public static float Coefficient(float cutoffHz, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoffHz, sampleRate * 0.49f) / sampleRate);
}
