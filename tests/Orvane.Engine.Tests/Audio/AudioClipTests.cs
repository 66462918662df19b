using Orvane.Engine.Audio;

namespace Orvane.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Length_counts_frames_not_samples()
    {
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

        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767 }, pcm);
        Assert.Throws<ArgumentException>(() => clip.CopyTo16Bit(new short[5]));
    }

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
        var error = Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", samples, channels, rate));

        Assert.True(error.Message.Contains("'bad'"), why);
    }
}
