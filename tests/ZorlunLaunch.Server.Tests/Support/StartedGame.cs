/*
 * Carries a started game's id and targets to its end.
 */
namespace ZorlunLaunch.Server.Tests.Support;

public sealed record StartedGame(string Id, IReadOnlyList<Target> Targets, Answer Answer)
{
    /// <summary>
    /// Takes the last target by position, without comparing ends; an empty list throws.
    /// </summary>
    public float LastEnd => Targets[^1].End;
}
