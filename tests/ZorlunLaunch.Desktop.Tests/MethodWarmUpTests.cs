using ZorlunLaunch.Desktop;

namespace ZorlunLaunch.Desktop.Tests;

public sealed class MethodWarmUpTests
{
    [Fact]
    public void Every_method_is_prepared_a_budget_at_a_time_and_none_is_run()
    {
        var warmUp = new MethodWarmUp(typeof(MethodWarmUpTests).Assembly);
        var steps = 0;
        while (!warmUp.Done && steps < 100_000)
        {
            warmUp.Step(budgetMilliseconds: 1);
            steps++;
        }

        Assert.True(warmUp.Done);
        Assert.True(warmUp.Prepared > 0);
        Assert.False(_tripped);
        Assert.False(_tripwireInitialised);
    }

    // Written only by the tripwire's own code; reading them does not start it.
    private static bool _tripped;
    private static bool _tripwireInitialised;

    private static class Tripwire
    {
        private static readonly int Armed = Arm();

        public static void Trip() => _tripped = Armed == 1;

        private static int Arm()
        {
            _tripwireInitialised = true;
            return 1;
        }
    }
}
