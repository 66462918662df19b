namespace Orvane.Engine.Audio;

/// <summary>
/// The audio backend behind every <see cref="AudioSource"/>: one per process, set in
/// <see cref="AudioSystem.Device"/>. A voice is one playing copy of a clip; a clip may have many voices
/// at once. Calls with a stale or unknown voice do nothing (and <see cref="IsPlaying"/> is false), so a
/// source never has to guard against a voice that already ended. Volumes arrive already mixed (source
/// volume × group × master) in 0..1. Main thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>A short name for logs ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>Gets a clip ready to play (uploads it once); optional, <see cref="CreateVoice"/> does it too.</summary>
    void Prepare(AudioClip clip);

    /// <summary>A new stopped voice for <paramref name="clip"/>, at volume 1, pitch 1, not looping.</summary>
    AudioVoice CreateVoice(AudioClip clip);

    /// <summary>Stops the voice and gives its resources back; its handle becomes stale.</summary>
    void ReleaseVoice(AudioVoice voice);

    /// <summary>Plays the voice from the start (restarts it when it is playing or paused).</summary>
    void Play(AudioVoice voice);

    /// <summary>Stops the voice and rewinds it; it can be played again.</summary>
    void Stop(AudioVoice voice);

    /// <summary>Holds a playing voice where it is.</summary>
    void Pause(AudioVoice voice);

    /// <summary>Carries on a paused voice.</summary>
    void Resume(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    /// <summary>Playback speed and pitch together; 1 is the clip as made.</summary>
    void SetPitch(AudioVoice voice, float pitch);

    void SetLoop(AudioVoice voice, bool loop);

    /// <summary>True while the voice sounds: started, not paused, not stopped, not at its end.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>True while the voice is paused (it resumes where it was).</summary>
    bool IsPaused(AudioVoice voice);

    /// <summary>Called once per frame with the frame's step: ends finished voices, keeps loops going.</summary>
    void Update(float deltaTime);
}
