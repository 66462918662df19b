using System.Buffers.Binary;

namespace Orvane.Engine.Audio;

/// <summary>
/// Passes every call on to the real device and, alongside, mixes what the voices play into a 16-bit
/// stereo WAV file: the sound the player hears, after every volume (voices arrive with their volumes
/// already mixed). The mix moves on by the frame steps <see cref="Update"/> is given, so a headless
/// run records in game time and a window run in real time. Voices are mixed by nearest sample at
/// their pitch; the sum is clipped to full scale. <see cref="Dispose"/> finishes the file.
/// Main thread only.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice, IDisposable
{
    public const int OutputRate = 44_100;
    private const int HeaderBytes = 44;
    private const int BlockFrames = 1024;

    private readonly IAudioDevice _inner;
    private readonly Stream _file;
    private readonly Dictionary<AudioVoice, VoiceState> _voices = new();
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly byte[] _bytes = new byte[BlockFrames * 4];
    private double _pendingFrames;
    private long _framesWritten;
    private bool _disposed;

    public RecordingAudioDevice(IAudioDevice inner, string path)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentException.ThrowIfNullOrEmpty(path);
        _inner = inner;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(new byte[HeaderBytes]);
        OutputPath = Path.GetFullPath(path);
    }

    public string Name => _inner.Name + "+recording";

    /// <summary>Puts a recorder in front of the current device, from now until it is disposed (which puts the device back).</summary>
    public static RecordingAudioDevice Install(string path)
    {
        var recorder = new RecordingAudioDevice(AudioSystem.Device, path);
        AudioSystem.Device = recorder;
        return recorder;
    }

    /// <summary>The WAV file being written.</summary>
    public string OutputPath { get; }

    /// <summary>Seconds of sound written so far.</summary>
    public double SecondsWritten => _framesWritten / (double)OutputRate;

    public void Prepare(AudioClip clip) => _inner.Prepare(clip);

    public AudioVoice CreateVoice(AudioClip clip)
    {
        AudioVoice voice = _inner.CreateVoice(clip);
        _voices[voice] = new VoiceState { Clip = clip, Volume = 1f, Pitch = 1f };
        return voice;
    }

    public void ReleaseVoice(AudioVoice voice)
    {
        _inner.ReleaseVoice(voice);
        _voices.Remove(voice);
    }

    public void Play(AudioVoice voice)
    {
        _inner.Play(voice);
        if (_voices.TryGetValue(voice, out var s))
        {
            s.Playing = true;
            s.Paused = false;
            s.Position = 0;
        }
    }

    public void Stop(AudioVoice voice)
    {
        _inner.Stop(voice);
        if (_voices.TryGetValue(voice, out var s))
        {
            s.Playing = false;
            s.Paused = false;
            s.Position = 0;
        }
    }

    public void Pause(AudioVoice voice)
    {
        _inner.Pause(voice);
        if (_voices.TryGetValue(voice, out var s))
        {
            s.Paused = s.Playing;
        }
    }

    public void Resume(AudioVoice voice)
    {
        _inner.Resume(voice);
        if (_voices.TryGetValue(voice, out var s))
        {
            s.Paused = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        _inner.SetVolume(voice, volume);
        if (_voices.TryGetValue(voice, out var s))
        {
            s.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        _inner.SetPitch(voice, pitch);
        if (pitch > 0f && _voices.TryGetValue(voice, out var s))
        {
            s.Pitch = pitch;
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        _inner.SetLoop(voice, loop);
        if (_voices.TryGetValue(voice, out var s))
        {
            s.Loop = loop;
        }
    }

    public bool IsPlaying(AudioVoice voice) => _inner.IsPlaying(voice);

    public bool IsPaused(AudioVoice voice) => _inner.IsPaused(voice);

    public void Update(float deltaTime)
    {
        _inner.Update(deltaTime);
        if (_disposed || !(deltaTime > 0f))
        {
            return;
        }

        _pendingFrames += deltaTime * (double)OutputRate;
        var frames = (long)_pendingFrames;
        _pendingFrames -= frames;
        while (frames > 0)
        {
            var block = (int)Math.Min(frames, BlockFrames);
            MixBlock(block);
            frames -= block;
        }
    }

    /// <summary>Writes the WAV header with the final sizes and closes the file (the inner device stays open).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (ReferenceEquals(AudioSystem.Device, this))
        {
            AudioSystem.Device = _inner;
        }

        var header = new byte[HeaderBytes];
        long dataBytes = _framesWritten * 4;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), (int)Math.Min(int.MaxValue, dataBytes + HeaderBytes - 8));
        "WAVE"u8.CopyTo(header.AsSpan(8));
        "fmt "u8.CopyTo(header.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), OutputRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), OutputRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), (int)Math.Min(int.MaxValue, dataBytes));
        _file.Position = 0;
        _file.Write(header);
        _file.Dispose();
    }

    private void MixBlock(int frames)
    {
        Span<float> mix = _mix.AsSpan(0, frames * 2);
        mix.Clear();
        foreach (var state in _voices.Values)
        {
            if (state.Playing && !state.Paused && MixVoice(state, mix, frames))
            {
                state.Playing = false;
                state.Position = 0;
            }
        }

        Span<byte> bytes = _bytes.AsSpan(0, frames * 4);
        for (var i = 0; i < mix.Length; i++)
        {
            var sample = (short)Math.Clamp(MathF.Round(mix[i] * short.MaxValue), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(bytes[(i * 2)..], sample);
        }

        _file.Write(bytes);
        _framesWritten += frames;
    }

    // Adds the voice into the block; true when it came to its end and does not loop.
    private static bool MixVoice(VoiceState s, Span<float> mix, int frames)
    {
        AudioClip clip = s.Clip;
        ReadOnlySpan<float> samples = clip.Samples;
        int length = clip.FrameCount;
        if (length == 0)
        {
            return true;
        }

        int channels = clip.Channels;
        double step = s.Pitch * clip.SampleRate / (double)OutputRate;
        float volume = s.Volume;
        double position = s.Position;
        for (var f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!s.Loop)
                {
                    s.Position = 0;
                    return true;
                }

                position %= length;
            }

            var at = (int)position * channels;
            float left = samples[at];
            float right = channels > 1 ? samples[at + 1] : left;
            mix[f * 2] += left * volume;
            mix[(f * 2) + 1] += right * volume;
            position += step;
        }

        s.Position = position;
        return false;
    }

    private sealed class VoiceState
    {
        public AudioClip Clip = null!;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        public float Volume;
        public float Pitch;
        public double Position;
    }
}
