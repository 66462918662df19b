/*
 * Keeps a table of voices addressed by slot-and-generation handles and, for each clip, the native
 * resources its voices borrow. Creating a voice makes no native call; Play uploads the clip if
 * needed and takes an alias or a stream from the clip's pool, and releasing the voice puts them
 * back for the next one. Update has to run regularly, since it refills streams, restarts looping
 * Sounds and clears the playing flag of voices that ended. Dispose releases the voices first, then
 * frees the uploads, and closes the sound card last.
 */
using System.Runtime.InteropServices;
using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Orvane.Engine.Raylib.Audio;

/// <summary>
/// The desktop's sound card through Raylib. A clip is uploaded once, as 16-bit PCM: as a Sound for
/// voices that play through (each voice is an alias of it, so one clip can sound many times at
/// once), and as an in-memory WAV streamed as Music for voices that loop, which Raylib repeats
/// without a gap. <see cref="Update"/> (called by the audio system every frame) keeps the streams
/// fed and notices voices that ended. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int WavHeaderBytes = 44;

    /// <summary>
    /// Keyed by reference, so two clip objects with the same content get separate uploads. Entries
    /// stay until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A handle's Slot is an index into this list. Entries are reused but never removed, so the
    /// slots of other voices do not shift.
    /// </summary>
    private readonly List<Voice> _voices = new();
    private readonly Stack<int> _freeVoices = new();
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the sound card and makes it <see cref="AudioSystem.Device"/>. When it cannot be opened
    /// (no card, no Raylib library) the game runs silently with one log line, and null comes back.
    /// </summary>
    public static RaylibAudioDevice? Install()
    {
        // The native library is loaded at the first call into it, so a missing or mismatched
        // library surfaces here as one of the three exceptions caught below.
        try
        {
            InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                AudioSystem.RunSilently("no sound card could be opened");
                return null;
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            AudioSystem.RunSilently(exception.Message);
            return null;
        }

        var device = new RaylibAudioDevice();
        AudioSystem.Device = device;
        return device;
    }

    /// <summary>Voices made and not yet released (for the debug overlay).</summary>
    public int VoiceCount => _voices.Count - _freeVoices.Count;

    /// <summary>Uploads the clip as a Sound now rather than at its first play (start-up, not mid-flight).</summary>
    public void Prepare(AudioClip clip) => EnsureSound(Data(clip));

    /// <summary>
    /// Reserves a slot only; the alias or stream is fetched by Play, once it is known whether the
    /// voice loops.
    /// </summary>
    public AudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var data = Data(clip);
        int slot;
        Voice voice;
        if (_freeVoices.Count > 0)
        {
            slot = _freeVoices.Pop();
            voice = _voices[slot];
        }
        else
        {
            slot = _voices.Count;
            voice = new Voice();
            _voices.Add(voice);
        }

        voice.Clip = data;
        // Makes handles from the slot's earlier use stale: if slot 3 was released at generation 1,
        // it comes back as generation 2 and TryGet refuses the old handle. A new voice starts at
        // 1.
        voice.Generation++;
        voice.InUse = true;
        voice.Playing = false;
        voice.Paused = false;
        voice.Loop = false;
        voice.Volume = 1f;
        voice.Pitch = 1f;
        voice.Mode = VoiceMode.None;
        return new AudioVoice(slot, voice.Generation);
    }

    /// <summary>
    /// Returns the native alias and stream to the clip's pools instead of unloading them, so later
    /// voices of the same clip skip that cost. A stale handle is ignored, so releasing twice cannot
    /// push a slot or an alias twice.
    /// </summary>
    public void ReleaseVoice(AudioVoice handle)
    {
        if (!TryGet(handle, out var voice))
        {
            return;
        }

        // Has to come before the pushes, or the next voice could be given an alias or stream that
        // is still sounding.
        StopNative(voice);
        var clip = voice.Clip!;
        if (voice.HasAlias)
        {
            clip.FreeAliases.Push(voice.Alias);
            voice.HasAlias = false;
        }

        if (voice.HasMusic)
        {
            clip.FreeMusic.Push(voice.Music);
            voice.HasMusic = false;
        }

        voice.InUse = false;
        voice.Playing = false;
        voice.Clip = null;
        _freeVoices.Push(handle.Slot);
    }

    /// <summary>
    /// Starts from the beginning even if the voice is already playing or paused. Loop is read here
    /// to choose between stream and Sound, and that choice holds until the next Play or Stop.
    /// </summary>
    public void Play(AudioVoice handle)
    {
        if (!TryGet(handle, out var voice))
        {
            return;
        }

        // Silences whichever of the two was active, since a changed Loop may make this play use
        // the other one.
        StopNative(voice);
        voice.Paused = false;
        voice.Playing = false;
        if (voice.Loop ? !EnsureMusic(voice) : !EnsureAlias(voice))
        {
            return; // an empty or unloadable clip plays as silence that has already ended
        }

        if (voice.Loop)
        {
            voice.Mode = VoiceMode.Music;
            // A pooled stream keeps the settings of its last user, and SetLoop may have left
            // Looping off, so looping, volume and pitch are all set again before it starts.
            voice.Music.Looping = true;
            SetMusicVolume(voice.Music, voice.Volume);
            SetMusicPitch(voice.Music, voice.Pitch);
            PlayMusicStream(voice.Music);
            UpdateMusicStream(voice.Music); // fill the stream now so the loop starts with sound, not a gap
        }
        else
        {
            voice.Mode = VoiceMode.Sound;
            // An alias from the pool likewise still carries the volume and pitch of the voice that
            // had it before.
            SetSoundVolume(voice.Alias, voice.Volume);
            SetSoundPitch(voice.Alias, voice.Pitch);
            PlaySound(voice.Alias);
        }

        voice.Playing = true;
    }

    public void Stop(AudioVoice handle)
    {
        if (TryGet(handle, out var voice))
        {
            StopNative(voice);
            voice.Playing = false;
            voice.Paused = false;
        }
    }

    public void Pause(AudioVoice handle)
    {
        if (!TryGet(handle, out var voice) || !voice.Playing || voice.Paused)
        {
            return;
        }

        if (voice.Mode == VoiceMode.Music)
        {
            PauseMusicStream(voice.Music);
        }
        else if (voice.Mode == VoiceMode.Sound)
        {
            PauseSound(voice.Alias);
        }

        // Playing stays true while paused: IsPaused needs both flags, and Update skips the voice
        // so that its silence is not taken for its end.
        voice.Paused = true;
    }

    public void Resume(AudioVoice handle)
    {
        if (!TryGet(handle, out var voice) || !voice.Paused)
        {
            return;
        }

        if (voice.Mode == VoiceMode.Music)
        {
            ResumeMusicStream(voice.Music);
        }
        else if (voice.Mode == VoiceMode.Sound)
        {
            ResumeSound(voice.Alias);
        }

        voice.Paused = false;
    }

    public void SetVolume(AudioVoice handle, float volume)
    {
        if (!TryGet(handle, out var voice))
        {
            return;
        }

        // The value is stored even when nothing is active, and Play applies it later. Out-of-range
        // input is clamped, so 1.5 becomes 1.
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        if (voice.Mode == VoiceMode.Music)
        {
            SetMusicVolume(voice.Music, voice.Volume);
        }
        else if (voice.Mode == VoiceMode.Sound)
        {
            SetSoundVolume(voice.Alias, voice.Volume);
        }
    }

    public void SetPitch(AudioVoice handle, float pitch)
    {
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // pitches; the earlier pitch then stays.
        if (!TryGet(handle, out var voice) || !(pitch > 0f))
        {
            return;
        }

        voice.Pitch = pitch;
        if (voice.Mode == VoiceMode.Music)
        {
            SetMusicPitch(voice.Music, pitch);
        }
        else if (voice.Mode == VoiceMode.Sound)
        {
            SetSoundPitch(voice.Alias, pitch);
        }
    }

    /// <summary>
    /// A looping voice plays as a stream; one switched to looping while it plays as a Sound is
    /// restarted when it ends (<see cref="Update"/>), one switched off finishes its current pass.
    /// </summary>
    public void SetLoop(AudioVoice handle, bool loop)
    {
        if (!TryGet(handle, out var voice))
        {
            return;
        }

        voice.Loop = loop;
        // Tests HasMusic and not Mode, so a stream the voice holds but is not playing is kept in
        // step too.
        if (voice.HasMusic)
        {
            voice.Music.Looping = loop;
        }
    }

    public bool IsPlaying(AudioVoice handle)
    {
        if (!TryGet(handle, out var voice) || !voice.Playing || voice.Paused)
        {
            return false;
        }

        // A looping voice in Sound mode counts as playing even when its alias has run out, because
        // the next Update starts it again. Without that, callers would see it end between two
        // frames.
        return voice.Mode switch
        {
            VoiceMode.Music => IsMusicStreamPlaying(voice.Music),
            VoiceMode.Sound => voice.Loop || IsSoundPlaying(voice.Alias),
            _ => false,
        };
    }

    public bool IsPaused(AudioVoice handle) => TryGet(handle, out var voice) && voice.Playing && voice.Paused;

    public void Update(float deltaTime)
    {
        if (_disposed)
        {
            return;
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (!voice.InUse || !voice.Playing || voice.Paused)
            {
                continue;
            }

            if (voice.Mode == VoiceMode.Music)
            {
                // Refills the stream's buffers; if this is not called often enough, the stream
                // runs dry and the sound breaks up.
                UpdateMusicStream(voice.Music);
                if (!IsMusicStreamPlaying(voice.Music))
                {
                    voice.Playing = false;
                }
            }
            else if (voice.Mode == VoiceMode.Sound && !IsSoundPlaying(voice.Alias))
            {
                // Reached with Loop set only when looping was switched on after the voice started
                // as a Sound. It replays the same alias and moves to a stream only at the next
                // Play.
                if (voice.Loop)
                {
                    PlaySound(voice.Alias);
                }
                else
                {
                    voice.Playing = false;
                }
            }
        }
    }

    /// <summary>Stops everything, hands the engine a silent device, frees every upload and closes the sound card.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Replaces the engine's device only if it is still this one, so a device installed since
        // is left alone.
        if (ReferenceEquals(AudioSystem.Device, this))
        {
            AudioSystem.Device = new NullAudioDevice();
        }

        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].InUse)
            {
                // Goes through the normal release with the slot's current generation. Afterwards
                // no voice is in use, so calls made later with old handles fail TryGet and never
                // reach the unloaded resources.
                ReleaseVoice(new AudioVoice(i, _voices[i].Generation));
            }
        }

        foreach (var clip in _clips.Values)
        {
            clip.Unload();
        }

        _clips.Clear();
        _disposed = true;
        // Comes after the unloading, as the clips' sounds and streams belong to the open device.
        CloseAudioDevice();
    }

    /// <summary>
    /// Finds or creates the clip's record without uploading anything; UploadSound and BuildWav do
    /// that on demand.
    /// </summary>
    private ClipData Data(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_clips.TryGetValue(clip, out var data))
        {
            data = new ClipData(clip);
            _clips.Add(clip, data);
        }

        return data;
    }

    /// <summary>
    /// The gate for every call that takes a handle. On false the out value may be null or another
    /// user's voice, so callers must not use it.
    /// </summary>
    private bool TryGet(AudioVoice handle, out Voice voice)
    {
        voice = null!;
        // The unsigned cast covers both bounds in one test: a slot of -1 becomes 4294967295 and
        // fails.
        if (!handle.IsValid || (uint)handle.Slot >= (uint)_voices.Count)
        {
            return false;
        }

        voice = _voices[handle.Slot];
        return voice.InUse && voice.Generation == handle.Generation;
    }

    /// <summary>
    /// Ends the native playback and resets Mode only; callers set Playing and Paused themselves.
    /// With Mode None there is nothing to stop, so repeated calls do no harm.
    /// </summary>
    private static void StopNative(Voice voice)
    {
        if (voice.Mode == VoiceMode.Music)
        {
            StopMusicStream(voice.Music);
        }
        else if (voice.Mode == VoiceMode.Sound)
        {
            StopSound(voice.Alias);
        }

        voice.Mode = VoiceMode.None;
    }

    /// <summary>
    /// Gives the voice an alias of its own, which it keeps across plays until it is released. False
    /// means the clip has no usable Sound.
    /// </summary>
    private static bool EnsureAlias(Voice voice)
    {
        if (voice.HasAlias)
        {
            return true;
        }

        var clip = voice.Clip!;
        if (!EnsureSound(clip))
        {
            return false;
        }

        voice.Alias = clip.FreeAliases.Count > 0 ? clip.FreeAliases.Pop() : clip.NewAlias();
        voice.HasAlias = true;
        return true;
    }

    /// <summary>
    /// The stream counterpart of EnsureAlias: each looping voice needs its own stream, because a
    /// stream holds a single play position.
    /// </summary>
    private static bool EnsureMusic(Voice voice)
    {
        if (voice.HasMusic)
        {
            return true;
        }

        var clip = voice.Clip!;
        if (clip.FreeMusic.Count > 0)
        {
            voice.Music = clip.FreeMusic.Pop();
        }
        else if (!clip.TryNewMusic(out voice.Music))
        {
            return false;
        }

        voice.HasMusic = true;
        return true;
    }

    private static bool EnsureSound(ClipData clip)
    {
        if (clip.SoundState == UploadState.NotYet)
        {
            clip.UploadSound();
        }

        return clip.SoundState == UploadState.Loaded;
    }

    /// <summary>
    /// Which native object is active now. A voice that has played both ways holds an alias and a
    /// stream together, so HasAlias and HasMusic cannot tell this.
    /// </summary>
    private enum VoiceMode : byte
    {
        None,
        Sound,
        Music,
    }

    private enum UploadState : byte
    {
        NotYet,
        Loaded,
        Failed,
    }

    /// <summary>
    /// A class with plain fields, because Music is a struct that Play and SetLoop change in place
    /// and TryNewMusic fills through an out argument; a property would hand back a copy.
    /// </summary>
    private sealed class Voice
    {
        public ClipData? Clip;
        public int Generation;
        public bool InUse;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        public float Volume = 1f;
        public float Pitch = 1f;
        public VoiceMode Mode;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        public bool HasMusic;
    }

    /// <summary>One clip's uploads: the Sound its plays alias, and the WAV its loops stream from.</summary>
    private sealed class ClipData
    {
        /// <summary>
        /// Lists each alias and stream made, lent out or idle, so that Unload can free them all.
        /// The two Free stacks hold only the idle ones.
        /// </summary>
        private readonly List<Sound> _aliases = new();
        private readonly List<Music> _music = new();
        private readonly AudioClip _clip;
        private Sound _sound;
        private byte* _wav;
        private int _wavBytes;
        private bool _wavFailed;

        public ClipData(AudioClip clip)
        {
            _clip = clip;
        }

        public UploadState SoundState { get; private set; }

        public Stack<Sound> FreeAliases { get; } = new();

        public Stack<Music> FreeMusic { get; } = new();

        public void UploadSound()
        {
            // Assumes failure until the end is reached, so each early return leaves Failed and
            // EnsureSound does not try, or log, again at every play.
            SoundState = UploadState.Failed;
            if (_clip.FrameCount == 0)
            {
                return;
            }

            var pcm = Pcm16();
            // Pinned for this call only, since LoadSoundFromWave makes its own copy of the
            // samples.
            fixed (short* samples = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)_clip.FrameCount, // frames, as Raylib counts them
                    SampleRate = (uint)_clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)_clip.Channels,
                    Data = samples,
                };
                _sound = LoadSoundFromWave(wave);
            }

            if (!IsSoundValid(_sound))
            {
                Log.Error($"Could not upload the sound '{_clip.Name}'; it stays silent");
                return;
            }

            SoundState = UploadState.Loaded;
        }

        /// <summary>
        /// An alias shares the sample data of _sound, so this needs UploadSound to have succeeded,
        /// which EnsureSound checks first.
        /// </summary>
        public Sound NewAlias()
        {
            var alias = LoadSoundAlias(_sound);
            _aliases.Add(alias);
            return alias;
        }

        public bool TryNewMusic(out Music music)
        {
            music = default;
            // The WAV is built at the first loop and shared by all streams of this clip. An empty
            // clip sets _wavFailed, so later calls return false at once.
            if (_wav == null && !_wavFailed)
            {
                BuildWav();
            }

            if (_wav == null)
            {
                return false;
            }

            // Raylib expects a zero-terminated C string; a u8 literal has a zero byte after its
            // last character, outside the span's length.
            var fileType = ".wav"u8;
            fixed (byte* type = fileType)
            {
                music = LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavBytes);
            }

            if (!IsMusicValid(music))
            {
                Log.Error($"Could not stream the sound '{_clip.Name}'; its loop stays silent");
                _wavFailed = true;
                return false;
            }

            _music.Add(music);
            return true;
        }

        public void Unload()
        {
            // Order matters: streams read from _wav and aliases share the data of _sound, so both
            // go before what they depend on.
            foreach (var music in _music)
            {
                UnloadMusicStream(music);
            }

            foreach (var alias in _aliases)
            {
                UnloadSoundAlias(alias);
            }

            if (SoundState == UploadState.Loaded)
            {
                UnloadSound(_sound);
            }

            if (_wav != null)
            {
                NativeMemory.Free(_wav);
                _wav = null;
            }

            _music.Clear();
            _aliases.Clear();
            FreeAliases.Clear();
            FreeMusic.Clear();
            SoundState = UploadState.NotYet;
        }

        private short[] Pcm16()
        {
            var pcm = new short[_clip.SampleCount];
            _clip.CopyTo16Bit(pcm);
            return pcm;
        }

        /// <summary>A whole 16-bit PCM WAV file in native memory: Raylib reads it for as long as a stream plays.</summary>
        private void BuildWav()
        {
            if (_clip.FrameCount == 0)
            {
                _wavFailed = true;
                return;
            }

            var pcm = Pcm16();
            var dataBytes = pcm.Length * sizeof(short);
            // For 1,000 samples the data takes 2,000 bytes and the file 2,044; the RIFF size
            // written below is then 2,036, as it leaves out the first 8 bytes.
            _wavBytes = WavHeaderBytes + dataBytes;
            // Native memory is not moved or collected by the garbage collector, so the pointer
            // stays good between calls. Unload frees it.
            _wav = (byte*)NativeMemory.Alloc((nuint)_wavBytes);
            var file = new Span<byte>(_wav, _wavBytes);
            var channels = _clip.Channels;
            var rate = _clip.SampleRate;
            "RIFF"u8.CopyTo(file);
            WriteInt(file, 4, _wavBytes - 8);
            "WAVE"u8.CopyTo(file[8..]);
            "fmt "u8.CopyTo(file[12..]);
            // The length of the format fields that follow, from offset 20 up to the data tag at
            // 36.
            WriteInt(file, 16, 16);
            WriteShort(file, 20, 1); // PCM
            WriteShort(file, 22, (short)channels);
            WriteInt(file, 24, rate);
            // Bytes per second: 44,100 Hz in stereo gives 44,100 × 2 × 2 = 176,400. The next field
            // is the bytes per frame, 4 in that case.
            WriteInt(file, 28, rate * channels * sizeof(short));
            WriteShort(file, 32, (short)(channels * sizeof(short)));
            WriteShort(file, 34, 16);
            "data"u8.CopyTo(file[36..]);
            WriteInt(file, 40, dataBytes);
            MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(file[WavHeaderBytes..]);
        }

        /// <summary>
        /// WAV header numbers are little-endian whatever the machine, so the order is spelled out
        /// here.
        /// </summary>
        private static void WriteInt(Span<byte> file, int at, int value) =>
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file[at..], value);

        private static void WriteShort(Span<byte> file, int at, short value) =>
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(file[at..], value);
    }
}
