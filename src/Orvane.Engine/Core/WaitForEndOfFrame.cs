namespace Orvane.Engine.Core;

/// <summary>Suspends a routine until the end of the frame, after rendering and before deferred destructions.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; it holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
