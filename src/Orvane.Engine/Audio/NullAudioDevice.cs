namespace Orvane.Engine.Audio;

/// <summary>
/// A device that makes no sound but keeps time: it tracks every voice and moves play positions on
/// with the frame steps it is given, so a clip that does not loop stops playing after its length, as
/// on real speakers. The headless host and the tests use it, and so does the desktop when no sound
/// card can be opened. It also counts what was played, for tests.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, int> _playCounts = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _freeSlots = new();
    private Slot[] _slots = new Slot[16];
    private int _slotCount;

    public string Name => "silent";

    /// <summary>Voices created and not yet released.</summary>
    public int VoiceCount { get; private set; }

    /// <summary>Voices sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _slotCount; i++)
            {
                if (_slots[i].InUse && _slots[i].Playing && !_slots[i].Paused)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Every <see cref="Play"/> so far.</summary>
    public int TotalPlays { get; private set; }

    /// <summary>The clip of the latest <see cref="Play"/>, or null.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>How many times a voice of <paramref name="clip"/> was started.</summary>
    public int PlayCount(AudioClip clip) => _playCounts.TryGetValue(clip, out var count) ? count : 0;

    /// <summary>Forgets the play counts (not the voices).</summary>
    public void ClearPlayCounts()
    {
        _playCounts.Clear();
        TotalPlays = 0;
        LastPlayed = null;
    }

    /// <summary>Whether any voice of <paramref name="clip"/> sounds now.</summary>
    public bool IsClipPlaying(AudioClip clip) => TryGetPlaying(clip, out _);

    /// <summary>The first sounding voice of <paramref name="clip"/>, if any.</summary>
    public bool TryGetPlaying(AudioClip clip, out VoiceState state)
    {
        for (var i = 0; i < _slotCount; i++)
        {
            ref var slot = ref _slots[i];
            if (slot.InUse && slot.Playing && !slot.Paused && ReferenceEquals(slot.Clip, clip))
            {
                state = slot.State;
                return true;
            }
        }

        state = default;
        return false;
    }

    /// <summary>What the device knows of a voice; <see cref="VoiceState.Clip"/> is null for a stale one.</summary>
    public VoiceState GetState(AudioVoice voice) => TryGetSlot(voice, out var index) ? _slots[index].State : default;

    public void Prepare(AudioClip clip) => ArgumentNullException.ThrowIfNull(clip);

    public AudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int index;
        if (_freeSlots.Count > 0)
        {
            index = _freeSlots.Pop();
        }
        else
        {
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            index = _slotCount++;
        }

        ref var slot = ref _slots[index];
        var generation = slot.Generation + 1;
        slot = new Slot { Clip = clip, Generation = generation, InUse = true, Volume = 1f, Pitch = 1f };
        VoiceCount++;
        return new AudioVoice(index, generation);
    }

    public void ReleaseVoice(AudioVoice voice)
    {
        if (!TryGetSlot(voice, out var index))
        {
            return;
        }

        ref var slot = ref _slots[index];
        slot.InUse = false;
        slot.Playing = false;
        slot.Clip = null;
        VoiceCount--;
        _freeSlots.Push(index);
    }

    public void Play(AudioVoice voice)
    {
        if (!TryGetSlot(voice, out var index))
        {
            return;
        }

        ref var slot = ref _slots[index];
        slot.Playing = true;
        slot.Paused = false;
        slot.Position = 0;
        var clip = slot.Clip!;
        _playCounts[clip] = PlayCount(clip) + 1;
        TotalPlays++;
        LastPlayed = clip;
    }

    public void Stop(AudioVoice voice)
    {
        if (TryGetSlot(voice, out var index))
        {
            ref var slot = ref _slots[index];
            slot.Playing = false;
            slot.Paused = false;
            slot.Position = 0;
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (TryGetSlot(voice, out var index) && _slots[index].Playing)
        {
            _slots[index].Paused = true;
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (TryGetSlot(voice, out var index))
        {
            _slots[index].Paused = false;
        }
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (TryGetSlot(voice, out var index))
        {
            _slots[index].Volume = volume;
        }
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (TryGetSlot(voice, out var index))
        {
            _slots[index].Pitch = pitch;
        }
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (TryGetSlot(voice, out var index))
        {
            _slots[index].Loop = loop;
        }
    }

    public bool IsPlaying(AudioVoice voice) =>
        TryGetSlot(voice, out var index) && _slots[index].Playing && !_slots[index].Paused;

    public bool IsPaused(AudioVoice voice) =>
        TryGetSlot(voice, out var index) && _slots[index].Playing && _slots[index].Paused;

    public void Update(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }

        for (var i = 0; i < _slotCount; i++)
        {
            ref var slot = ref _slots[i];
            if (!slot.InUse || !slot.Playing || slot.Paused)
            {
                continue;
            }

            var length = slot.Clip!.LengthAsDouble;
            slot.Position += deltaTime * (double)slot.Pitch;
            if (slot.Position < length)
            {
                continue;
            }

            if (slot.Loop && length > 0)
            {
                slot.Position %= length;
            }
            else
            {
                slot.Playing = false;
                slot.Position = 0;
            }
        }
    }

    private bool TryGetSlot(AudioVoice voice, out int index)
    {
        index = voice.Slot;
        return voice.IsValid
            && (uint)index < (uint)_slotCount
            && _slots[index].InUse
            && _slots[index].Generation == voice.Generation;
    }

    /// <summary>A voice as the silent device sees it.</summary>
    public readonly record struct VoiceState(
        AudioClip? Clip, bool IsPlaying, bool IsPaused, bool Loop, float Volume, float Pitch, double Position);

    private struct Slot
    {
        public AudioClip? Clip;
        public int Generation;
        public bool InUse;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        public float Volume;
        public float Pitch;
        public double Position;

        public readonly VoiceState State => new(Clip, Playing && !Paused, Playing && Paused, Loop, Volume, Pitch, Position);
    }
}
