namespace Orvane.Engine.Core;

/// <summary>The points in a frame where systems outside the component list (input, tweens, cameras, the host's drawing) plug in.</summary>
public enum FramePhase
{
    /// <summary>After scene loads complete, before Start and Update: input is read here.</summary>
    PreUpdate,

    /// <summary>After every component's Update, before routines resume: tweens advance here.</summary>
    PostUpdate,

    /// <summary>After every LateUpdate: late tweens, then the camera brain.</summary>
    PostLateUpdate,

    /// <summary>The host draws the frame.</summary>
    Render,
}
