/*
 * Checks the bookkeeping of the silent audio device, which plays nothing but tracks voices as a
 * real one would. Tests create voices from clips, drive them through their handles, and move time
 * by hand with Update. State is then read back through GetState, the play flags and the counters.
 */
using Orvane.Engine.Audio;

namespace Orvane.Engine.Tests.Audio;

public sealed class NullAudioDeviceTests
{
    /// <summary>
    /// 8000 mono samples at 8000 Hz last exactly one second, so positions in seconds are easy to
    /// predict.
    /// </summary>
    private static readonly AudioClip Second = new("second", new float[8000], 1, 8000);

    [Fact]
    public void A_released_voice_is_stale_even_when_its_slot_is_reused()
    {
        var device = new NullAudioDevice();
        var old = device.CreateVoice(Second);
        device.Play(old);
        device.ReleaseVoice(old);

        var reused = device.CreateVoice(Second);
        device.Play(reused);
        // These calls use the stale handle after its slot has a new owner. They must neither throw
        // nor reach the new voice, which stays playing at volume 1.
        device.Stop(old);
        device.SetVolume(old, 0f);

        Assert.Equal(old.Slot, reused.Slot);
        Assert.False(device.IsPlaying(old));
        Assert.True(device.IsPlaying(reused));
        Assert.Equal(1f, device.GetState(reused).Volume);
        Assert.Null(device.GetState(old).Clip);
        Assert.False(device.IsPlaying(AudioVoice.None));
    }

    [Fact]
    public void Time_moves_only_playing_voices_and_scales_with_pitch()
    {
        var device = new NullAudioDevice();
        var playing = device.CreateVoice(Second);
        var paused = device.CreateVoice(Second);
        var stopped = device.CreateVoice(Second);
        device.Play(playing);
        device.SetPitch(playing, 0.5f);
        device.Play(paused);
        device.Pause(paused);

        device.Update(0.5f);

        // Half a second at pitch 0.5 advances the clip by 0.5 × 0.5 = 0.25 s.
        Assert.Equal(0.25, device.GetState(playing).Position, 6);
        Assert.Equal(0, device.GetState(paused).Position);
        Assert.True(device.IsPaused(paused));
        Assert.Equal(0, device.GetState(stopped).Position);
        Assert.Equal(1, device.PlayingCount);
        Assert.Equal(3, device.VoiceCount);
    }

    [Fact]
    public void An_empty_clip_ends_at_the_next_update_even_when_looping()
    {
        var device = new NullAudioDevice();
        var voice = device.CreateVoice(new AudioClip("empty", [], 1, 8000));
        device.SetLoop(voice, true);
        device.Play(voice);

        device.Update(1 / 60f);

        // A loop with no samples has nowhere to wrap to, so looping must not keep the voice alive.
        Assert.False(device.IsPlaying(voice));
    }

    [Fact]
    public void Play_counts_are_kept_per_clip_until_cleared()
    {
        var device = new NullAudioDevice();
        var other = new AudioClip("other", new float[10], 1, 8000);
        var voice = device.CreateVoice(Second);
        device.Play(voice);
        device.Play(voice);
        device.Play(device.CreateVoice(other));

        Assert.Equal(2, device.PlayCount(Second));
        // Playing the same voice twice counts twice, so the total is 2 + 1 = 3.
        Assert.Equal(3, device.TotalPlays);
        Assert.Same(other, device.LastPlayed);

        device.ClearPlayCounts();
        Assert.Equal(0, device.PlayCount(Second));
        Assert.Null(device.LastPlayed);
    }
}
