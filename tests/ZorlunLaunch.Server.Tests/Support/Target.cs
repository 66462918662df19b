/*
 * Holds a start and a length and derives the end from them.
 */
namespace ZorlunLaunch.Server.Tests.Support;

public readonly record struct Target(float Show, float Duration)
{
    public float End => Show + Duration;
}
