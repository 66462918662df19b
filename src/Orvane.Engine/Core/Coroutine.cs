using System.Collections;

namespace Orvane.Engine.Core;

/// <summary>
/// A routine running across frames, started by <see cref="Component.StartCoroutine"/>. Yield it from
/// another routine to wait until it has finished (or was stopped).
/// </summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal RoutineWait Wait;
    internal int WaitFrame;
    internal double ResumeAt;
    internal CustomYieldInstruction? Custom;
    internal Coroutine? Awaited;
    internal Coroutine? Waiter;
    internal int Slot = -1;
    internal bool EndOfFrameQueued;

    internal Coroutine(Component? owner)
    {
        Owner = owner;
    }

    /// <summary>The component that started it.</summary>
    public Component? Owner { get; }

    /// <summary>True once it ran to its end, threw, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it ended because it was stopped (directly, or by its object's deactivation or destruction).</summary>
    public bool WasStopped { get; internal set; }
}

/// <summary>What a suspended routine waits for.</summary>
internal enum RoutineWait
{
    NextFrame,
    Seconds,
    RealtimeSeconds,
    EndOfFrame,
    Custom,
    Routine,
}
