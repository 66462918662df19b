namespace ZorlunLaunch.Presentation;

/// <summary>Where a new falling sprite is drawn: behind the rocket, in front of it, or either by a coin toss.</summary>
public enum SortingOrderMode
{
    Random = 0,
    Back = 1,
    Front = 2,
}
