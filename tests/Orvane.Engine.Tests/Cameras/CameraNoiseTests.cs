/*
 * Exercises camera noise at two levels. One test runs whole frames with a brain and a virtual
 * camera, and checks that the shake reaches the rendering camera while the virtual camera's own
 * transform stays put. The others call Advance on a bare CameraNoise with fixed steps and check
 * the offsets themselves: their bound, their smoothness, their dependence on the seed, and the
 * freeze at zero frequency. Gains and amplitudes are checked on assignment, so no frame is needed
 * for those.
 */
using System.Numerics;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Rendering;

namespace Orvane.Engine.Tests.Cameras;

public sealed class CameraNoiseTests : RenderingTest
{
    [Fact]
    public void Amplitude_gain_zero_holds_the_camera_perfectly_still()
    {
        var camera = MakeCamera();
        camera.GameObject.AddComponent<CameraBrain>();
        var view = new GameObject("fly").AddComponent<VirtualCamera>();
        view.Transform.Position = new Vector3(1f, 2f, -10f);
        view.Noise = new CameraNoise(7) { AmplitudeGain = 0f, FrequencyGain = 3f };

        for (var i = 0; i < 120; i++)
        {
            // The comparison is exact and the frequency gain is 3, so zero amplitude has to cancel
            // the offset completely while the noise clock is free to run.
            Frame();
            Assert.Equal(new Vector3(1f, 2f, -10f), camera.Transform.Position);
        }

        // Switched on it shakes the view but not the virtual camera's own transform.
        view.Noise.AmplitudeGain = 3f;
        var moved = false;
        for (var i = 0; i < 60; i++)
        {
            Frame();
            // Collected over 60 frames because a single frame may catch the shake at its rest
            // point.
            moved |= camera.Transform.Position != new Vector3(1f, 2f, -10f);
        }

        Assert.True(moved);
        Assert.Equal(new Vector3(1f, 2f, -10f), view.Transform.Position);
    }

    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(1, 3f, 1f)]
    [InlineData(42, 0.5f, 4f)]
    public void The_shake_is_smooth_and_stays_within_its_amplitude(int seed, float amplitudeGain, float frequencyGain)
    {
        var noise = new CameraNoise(seed)
        {
            Amplitude = new Vector2(0.2f, 0.1f),
            Frequency = 1.5f,
            AmplitudeGain = amplitudeGain,
            FrequencyGain = frequencyGain,
        };
        // The bound holds per axis: a gain of 3 turns (0.2, 0.1) into (0.6, 0.3).
        var limit = noise.Amplitude * amplitudeGain;
        var previous = noise.Advance(0f);
        var largestStep = 0f;
        var spread = 0f;
        for (var i = 0; i < 6000; i++)
        {
            var offset = noise.Advance(1f / 60f);
            Assert.True(MathF.Abs(offset.X) <= limit.X + 1e-5f && MathF.Abs(offset.Y) <= limit.Y + 1e-5f, $"{offset} beyond {limit}");
            // Dividing by the length of the limit makes the step a share of the range, so one
            // threshold serves every amplitude. It grows with frequency only: 0.15 at gain 1, 0.6
            // at gain 4.
            largestStep = MathF.Max(largestStep, Vector2.Distance(offset, previous) / limit.Length());
            spread = MathF.Max(spread, MathF.Abs(offset.X) / limit.X);
            previous = offset;
        }

        // A wobble, not jitter: one frame moves a small part of the range, yet the range gets used.
        Assert.True(largestStep < 0.15f * frequencyGain, $"largest step {largestStep}");
        Assert.True(spread > 0.3f, $"spread {spread}");
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way_and_another_seed_does_not()
    {
        var first = new CameraNoise(5);
        var again = new CameraNoise(5);
        var other = new CameraNoise(6);
        var differs = false;
        for (var i = 0; i < 100; i++)
        {
            var a = first.Advance(0.05f);
            Assert.Equal(a, again.Advance(0.05f));
            // The |= operator doesn't short-circuit, so the other noise advances on every turn and
            // stays in step with the first.
            differs |= a != other.Advance(0.05f);
        }

        Assert.True(differs);
    }

    [Fact]
    public void Frequency_gain_zero_freezes_the_shake_where_it_is()
    {
        var noise = new CameraNoise(2);
        noise.Advance(0.37f);
        noise.FrequencyGain = 0f;
        var held = noise.Advance(0.1f);

        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(held, noise.Advance(0.1f));
        }
    }

    [Fact]
    public void Bad_gains_are_refused_and_the_old_values_kept()
    {
        var noise = new CameraNoise { AmplitudeGain = 2f, FrequencyGain = 1f };

        Assert.Throws<ArgumentOutOfRangeException>(() => noise.AmplitudeGain = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => noise.FrequencyGain = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => noise.Amplitude = new Vector2(1f, float.PositiveInfinity));
        Assert.Equal(2f, noise.AmplitudeGain);
        Assert.Equal(1f, noise.FrequencyGain);
        // The initializer leaves Amplitude alone, so this is its default, untouched by the refused
        // value.
        Assert.Equal(new Vector2(0.1f, 0.1f), noise.Amplitude);
    }
}
