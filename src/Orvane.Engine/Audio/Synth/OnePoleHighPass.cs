namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// The input minus its one-pole low-pass: keeps what is above the cutoff. Thins noise into hiss and
/// hi-hats and removes the offset of narrow squares.
/// </summary>
public struct OnePoleHighPass
{
    private OnePoleLowPass _lowPass;

    public OnePoleHighPass(float cutoffHz, int sampleRate)
    {
        _lowPass = new OnePoleLowPass(cutoffHz, sampleRate);
    }

    public float Process(float input) => input - _lowPass.Process(input);
}
