using ZorlunLaunch.Server.Games;

namespace ZorlunLaunch.Server.Tests.Games;

/// <summary>The server's target source: every number in range, each value of a small range drawn about equally often.</summary>
public sealed class CryptoTapRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-2, 5)]
    [InlineData(10, 17)]
    public void Range_draws_every_value_of_the_range_evenly_and_nothing_outside(int min, int max)
    {
        var counts = new int[max - min];
        const int Draws = 70_000;
        for (var i = 0; i < Draws; i++)
        {
            var value = CryptoTapRandom.Instance.Range(min, max);
            Assert.InRange(value, min, max - 1);
            counts[value - min]++;
        }

        // Far outside chance for a uniform source (about 8 standard deviations at 2 values).
        var expected = Draws / (double)counts.Length;
        Assert.All(counts, c => Assert.InRange(c, expected * 0.9, expected * 1.1));
        Assert.Equal(7, CryptoTapRandom.Instance.Range(7, 7));
    }

    [Fact]
    public void Values_lie_on_the_unit_interval_and_spread_over_it()
    {
        var values = Enumerable.Range(0, 20_000).Select(_ => CryptoTapRandom.Instance.Value).ToList();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Average(), 0.48, 0.52);
        Assert.InRange(values.Count(v => v < 0.1f), 1_700, 2_300);
    }

    [Fact]
    public void A_bound_that_does_not_divide_the_draw_range_is_still_unbiased()
    {
        // 3 × 2^30 leaves 2^30 draws over: without rejection, the first third would come up twice as often.
        const uint Bound = 3u << 30;
        var low = 0;
        for (var i = 0; i < 30_000; i++)
        {
            if (CryptoTapRandom.Below(Bound) < (1u << 30))
            {
                low++;
            }
        }

        Assert.InRange(low, 9_000, 11_000);
    }
}
