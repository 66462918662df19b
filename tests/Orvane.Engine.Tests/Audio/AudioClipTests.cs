/*
 * Checks the sample store behind playback: how samples are counted, copied, converted to 16-bit
 * and validated. Clips come from an array, copied when the clip is built, or from a callback that
 * fills a buffer on request. Neither path needs an audio device, so the tests build clips
 * directly.
 */
using Orvane.Engine.Audio;

namespace Orvane.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Length_counts_frames_not_samples()
    {
        // Two channels share the 44,100 values, so there are 22,050 frames, which last one second
        // at 22,050 Hz; dividing samples by the rate would give two.
        var stereo = new AudioClip("stereo", new float[44_100], 2, 22_050);

        Assert.Equal(22_050, stereo.FrameCount);
        Assert.Equal(1f, stereo.Length);
    }

    [Fact]
    public void The_clip_keeps_its_own_copy_of_the_samples()
    {
        var samples = new float[] { 0.5f, -0.5f };
        var clip = new AudioClip("copy", samples, 1, 8000);

        samples[0] = 0f;

        Assert.Equal(0.5f, clip.Samples[0]);
    }

    [Fact]
    public void Sixteen_bit_pcm_is_rounded_and_clipped()
    {
        var clip = new AudioClip("pcm", [0f, 1f, -1f, 0.5f, 2f, -3f], 1, 8000);
        var pcm = new short[6];

        clip.CopyTo16Bit(pcm);

        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, and 2 and -3 are
        // clipped to the ends, so -32768 does not occur.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767 }, pcm);
        Assert.Throws<ArgumentException>(() => clip.CopyTo16Bit(new short[5]));
    }

    [Fact]
    public void A_clip_from_a_source_reads_its_samples_only_when_asked_and_its_16_bit_copy_keeps_none()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 0.25f, -0.75f];
        var reads = 0;
        var clip = AudioClip.FromSource("baked", samples.Length, 2, 8000, into =>
        {
            reads++;
            samples.CopyTo(into);
        });

        Assert.Equal((6, 3, 0, false), (clip.SampleCount, clip.FrameCount, reads, clip.SamplesLoaded));

        var pcm = new short[6];
        var expected = new short[6];
        clip.CopyTo16Bit(pcm);
        new AudioClip("held", samples, 2, 8000).CopyTo16Bit(expected);
        Assert.Equal(expected, pcm);
        Assert.Equal((1, false), (reads, clip.SamplesLoaded));

        // Asked for the floats (a recorder mixes them), the clip reads them once and keeps them.
        Assert.Equal(samples, clip.Samples.ToArray());
        Assert.Equal(samples, clip.Samples.ToArray());
        // Two reads in all: the 16-bit copy made one and kept nothing, so the first Samples had to
        // make another.
        Assert.Equal((2, true), (reads, clip.SamplesLoaded));
    }

    [Theory]
    [InlineData(3, 2)] // half a stereo frame
    [InlineData(-2, 1)]
    public void A_source_clip_of_a_bad_length_is_refused(int sampleCount, int channels) =>
        Assert.Throws<ArgumentException>(() => AudioClip.FromSource("bad", sampleCount, channels, 8000, _ => { }));

    public static TheoryData<string, float[], int, int> BadClips => new()
    {
        { "three channels", new float[6], 3, 8000 },
        { "half a stereo frame", new float[3], 2, 8000 },
        { "rate too low", new float[4], 1, 4000 },
        { "rate too high", new float[4], 1, 400_000 },
        { "not a number", [0f, float.NaN], 1, 8000 },
        { "infinite", [float.PositiveInfinity], 1, 8000 },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Bad_clips_are_refused_with_their_name(string why, float[] samples, int channels, int rate)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so rows may fail
        // with different argument errors; the message must still carry the clip's name.
        var error = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", samples, channels, rate));

        Assert.True(error.Message.Contains("'bad'"), why);
    }
}
