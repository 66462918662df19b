using System.Numerics;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Core.Events;

/// <summary>
/// Point the tutorial hand at a target: under <see cref="Parent"/>, at <see cref="LocalPosition"/>,
/// with or without its tooltip. Built as (localPosition, parent, showTooltip).
/// </summary>
public readonly record struct ShowTutorialHandAtPositionEvent
{
    public ShowTutorialHandAtPositionEvent(Vector2 localPosition, Transform parent, bool showTooltip)
    {
        Parent = parent;
        LocalPosition = localPosition;
        ShowTooltip = showTooltip;
    }

    public Transform Parent { get; }

    public Vector2 LocalPosition { get; }

    public bool ShowTooltip { get; }
}
