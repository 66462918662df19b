using System.Buffers;
using System.Runtime.CompilerServices;

namespace Orvane.Engine.Audio.Synth;

/// <summary>
/// A small sequencer: channels of patterns at a tempo, rendered into one clip. For music loops,
/// <c>Render(name, loop: true)</c> makes a clip exactly as long as the song whose release tails wrap
/// round into its start, so it repeats without a seam. The mix is scaled down when it would clip.
/// Rendering is pure: the same song always gives the same samples, on any thread.
/// </summary>
public sealed class Song
{
    /// <summary>The highest peak a render is allowed; louder mixes are scaled down to it.</summary>
    public const float PeakLimit = 0.98f;

    private readonly List<SongChannel> _channels = new();
    private float _gain = 1f;
    private int _length;

    public Song(float beatsPerMinute, int stepsPerBeat = 4)
    {
        if (!(beatsPerMinute >= 20f && beatsPerMinute <= 1000f))
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "A song's tempo must lie in 20..1000 beats per minute.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepsPerBeat);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stepsPerBeat, 64);
        BeatsPerMinute = beatsPerMinute;
        StepsPerBeat = stepsPerBeat;
    }

    public float BeatsPerMinute { get; }

    public int StepsPerBeat { get; }

    /// <summary>Seconds per step.</summary>
    public double StepSeconds => 60.0 / (BeatsPerMinute * (double)StepsPerBeat);

    public IReadOnlyList<SongChannel> Channels => _channels;

    /// <summary>The song's length in steps: the one set, or else the longest channel.</summary>
    public int Length
    {
        get
        {
            if (_length > 0)
            {
                return _length;
            }

            var longest = 0;
            foreach (var channel in _channels)
            {
                longest = Math.Max(longest, channel.Length);
            }

            return longest;
        }

        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _length = value;
        }
    }

    /// <summary>Seconds from start to end (the loop length).</summary>
    public double Seconds => Length * StepSeconds;

    /// <summary>Overall level applied after mixing, 0..1 (the peak limit still holds).</summary>
    public float Gain
    {
        get => _gain;
        set => _gain = value >= 0f && value <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A song's gain must lie in 0..1.");
    }

    public SongChannel AddChannel(Instrument instrument, float volume = 1f, float pan = 0f)
    {
        var channel = new SongChannel(instrument, volume, pan);
        _channels.Add(channel);
        return channel;
    }

    /// <summary>
    /// Mixes every channel into a clip. With <paramref name="loop"/> the clip lasts exactly
    /// <see cref="Seconds"/> and the sound past the end is folded into the start; without, the clip runs
    /// on until the last release has died away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip Render(string name, bool loop = false, int sampleRate = 44_100, bool stereo = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"song '{name}' needs a sample rate the clips take");
        }

        var steps = Length;
        if (steps == 0)
        {
            throw new InvalidOperationException($"song '{name}' has no notes to render");
        }

        var stepSeconds = StepSeconds;
        var songFrames = Math.Max(1, (int)Math.Round(steps * stepSeconds * sampleRate));
        var totalFrames = Math.Max(songFrames, LastSoundFrame(stepSeconds, sampleRate, steps));
        var outChannels = stereo ? 2 : 1;

        // A loop is exactly the song long: what sounds past its end wraps round into its start.
        var period = loop ? songFrames : totalFrames;
        var mix = new float[period * outChannels];

        // One channel at a time in a pooled buffer, so a run of renders at start-up reuses warm memory.
        var scratch = ArrayPool<float>.Shared.Rent(totalFrames);
        try
        {
            Array.Clear(scratch, 0, totalFrames);
            for (var c = 0; c < _channels.Count; c++)
            {
                var channel = _channels[c];
                var used = RenderChannel(channel, c, scratch, stepSeconds, sampleRate, steps);
                if (used == 0)
                {
                    continue;
                }

                var left = stereo ? channel.Volume * Math.Min(1f, 1f - channel.Pan) : channel.Volume;
                var right = channel.Volume * Math.Min(1f, 1f + channel.Pan);
                for (var start = 0; start < used; start += period)
                {
                    var part = scratch.AsSpan(start, Math.Min(period, used - start));
                    if (stereo)
                    {
                        MixStereo(part, mix, left, right);
                    }
                    else
                    {
                        MixMono(part, mix, left);
                    }
                }

                Array.Clear(scratch, 0, used);
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(scratch);
        }

        Level(mix, _gain);
        return new AudioClip(name, mix, outChannels, sampleRate, validated: true);
    }

    /// <summary>Scales the buffer by <paramref name="gain"/>, or less when that would peak above <see cref="PeakLimit"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Level(float[] samples, float gain)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, MathF.Abs(sample));
        }

        var scale = peak * gain > PeakLimit ? PeakLimit / peak : gain;
        if (scale == 1f)
        {
            return;
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixStereo(ReadOnlySpan<float> source, float[] mix, float left, float right)
    {
        var frames = mix.AsSpan(0, source.Length * 2);
        for (var i = 0; i < source.Length; i++)
        {
            frames[2 * i] += source[i] * left;
            frames[(2 * i) + 1] += source[i] * right;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixMono(ReadOnlySpan<float> source, float[] mix, float volume)
    {
        var frames = mix.AsSpan(0, source.Length);
        for (var i = 0; i < source.Length; i++)
        {
            frames[i] += source[i] * volume;
        }
    }

    private static int StartFrame(int step, double stepSeconds, int sampleRate) =>
        (int)Math.Round(step * stepSeconds * sampleRate);

    private static float HoldSeconds(Instrument instrument, PatternNote note, double stepSeconds) =>
        (float)(note.Steps * stepSeconds * instrument.Gate);

    private int LastSoundFrame(double stepSeconds, int sampleRate, int songSteps)
    {
        var last = 0;
        foreach (var channel in _channels)
        {
            foreach (var (pattern, start) in channel.Parts)
            {
                if (start >= songSteps)
                {
                    continue;
                }

                foreach (var note in pattern.Notes)
                {
                    var step = start + note.Step;
                    if (step >= songSteps)
                    {
                        continue;
                    }

                    var end = StartFrame(step, stepSeconds, sampleRate)
                        + NoteRenderer.SampleCount(channel.Instrument, HoldSeconds(channel.Instrument, note, stepSeconds), sampleRate);
                    last = Math.Max(last, end);
                }
            }
        }

        return last;
    }

    /// <summary>Renders a channel's notes (those starting inside the song) into scratch; returns the frames touched.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RenderChannel(SongChannel channel, int channelIndex, float[] scratch, double stepSeconds, int sampleRate, int songSteps)
    {
        var used = 0;
        var instrument = channel.Instrument;
        foreach (var (pattern, start) in channel.Parts)
        {
            if (start >= songSteps)
            {
                continue;
            }

            foreach (var note in pattern.Notes)
            {
                var step = start + note.Step;
                if (step >= songSteps)
                {
                    continue;
                }

                var frame = StartFrame(step, stepSeconds, sampleRate);
                var seed = (uint)((channelIndex * 0x9E3779B1L) ^ (step * 0x85EBCA77L) ^ (note.Midi << 24)) | 1u;
                var written = NoteRenderer.Render(
                    instrument,
                    Notes.Frequency(note.Midi),
                    HoldSeconds(instrument, note, stepSeconds),
                    scratch.AsSpan(frame),
                    sampleRate,
                    note.Velocity,
                    1f,
                    seed);
                used = Math.Max(used, frame + written);
            }
        }

        return used;
    }
}
