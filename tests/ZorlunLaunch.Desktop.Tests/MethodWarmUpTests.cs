/*
 * Steps a MethodWarmUp over this test assembly until it reports Done, then checks that preparing
 * code does not run it and that generic code over discovered types needs no compiling on first
 * use. A tripwire's static flags would reveal code that ran. The JIT's count of methods compiled
 * on the calling thread reveals what was left cold, with a type that is named nowhere else as the
 * control.
 */
using System.Runtime;
using System.Runtime.CompilerServices;
using Tessaro;
using ZorlunLaunch.Desktop;

namespace ZorlunLaunch.Desktop.Tests;

public sealed class MethodWarmUpTests
{
    [Fact]
    public void Every_method_is_prepared_a_budget_at_a_time_and_none_is_run()
    {
        var warmUp = new MethodWarmUp(typeof(MethodWarmUpTests).Assembly);
        var steps = 0;
        // The step cap turns a warm-up that never finishes into a failed Done assertion instead of
        // a hang.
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

    [Fact]
    public void Generic_code_over_a_handlers_record_and_over_a_fields_value_type_is_compiled_too()
    {
        var warmUp = new MethodWarmUp([typeof(MethodWarmUpTests).Assembly], [typeof(MethodWarmUpTests).Assembly]);
        while (!warmUp.Done)
        {
            warmUp.Step(budgetMilliseconds: 5);
        }

        Assert.Contains(typeof(WarmedRecord), warmUp.RecordTypes);
        Assert.True(warmUp.PreparedGeneric > 0);

        // The first calls compile nothing on this thread; the same code over a type nobody names does.
        Assert.Equal(0, CompiledDuring(CallsOverTheRecordAndTheField));
        Assert.True(CompiledDuring(CallsOverAnUnnamedType) > 0);
    }

    /// <summary>
    /// Runs the delegate twice and counts only the second run, so the delegate must hold back its
    /// real calls until then. The counter is per thread, so compiling done elsewhere does not show.
    /// </summary>
    private static long CompiledDuring(Action calls)
    {
        calls(); // the delegate's own call path is compiled by a first, harmless round over int
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        calls();
        return JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    /// <summary>
    /// Zero only before the first call, which returns early. It is never reset, so a second
    /// measurement in the same process would make the real calls in its uncounted round too.
    /// </summary>
    private static int _round;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CallsOverTheRecordAndTheField()
    {
        if (_round++ == 0)
        {
            return;
        }

        _ = new WarmedHost<WarmedRecord>().Deliver(default);
        _ = WarmedPoster.Post(new WarmedRecord(1));
        _ = new WarmedHost<FieldOnlyValue>().Deliver(default);
    }

    private static int _controlRound;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CallsOverAnUnnamedType()
    {
        if (_controlRound++ == 0)
        {
            return;
        }

        _ = new WarmedHost<UnnamedValue>().Deliver(default);
    }

    // Written only by the tripwire's own code; reading them does not start it.
    private static bool _tripped;
    private static bool _tripwireInitialised;

    private static class Tripwire
    {
        /// <summary>
        /// Initialising the type runs Arm, so the flag it sets shows initialisation even if Trip is
        /// never called.
        /// </summary>
        private static readonly int Armed = Arm();

        public static void Trip() => _tripped = Armed == 1;

        private static int Arm()
        {
            _tripwireInitialised = true;
            return 1;
        }
    }
}

public readonly record struct WarmedRecord(int Value);

public struct FieldOnlyValue
{
    public int Value;
}

/// <summary>
/// Mentioned only inside CallsOverAnUnnamedType. Using it in a field or a handler would let the
/// warm-up find it and spoil the control.
/// </summary>
public struct UnnamedValue
{
    public int Value;
}

public sealed class WarmedSubscriber
{
    // Named by a field only: its generic code is compiled like a handler's record's.
    public WarmedHost<FieldOnlyValue>? Host;

    [Subscribe]
    public void OnWarmed(WarmedRecord record) => _ = record;
}

/// <summary>
/// The runtime compiles separate code for each value type T, so a warmed Deliver for one struct
/// does nothing for another.
/// </summary>
public sealed class WarmedHost<T>
    where T : struct
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public int Deliver(T record) => record.GetHashCode() == 0 ? 1 : 2;
}

public static class WarmedPoster
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Post<T>(T record)
        where T : struct => record.GetHashCode() == 0 ? 1 : 2;
}
