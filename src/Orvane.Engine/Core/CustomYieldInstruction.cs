namespace Orvane.Engine.Core;

/// <summary>Something a routine can yield to wait on: it resumes in the first routine step where <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    /// <summary>Asked when yielded and then once per frame, after Update.</summary>
    public abstract bool KeepWaiting { get; }
}
