using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Game.Launch;
using ZorlunLaunch.Settings;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Games;

/// <summary>
/// Re-judges a reported flight against the targets the server issued. The n-th touch belongs to the n-th
/// target and counts only inside its window (one frame of slack either side); its quality is recomputed
/// from its time. The first touch that does not count ends the flight, as it destroys the rocket in the
/// game. The landing counts only when every target was hit.
/// </summary>
public static class TouchJudge
{
    /// <summary>One frame at 60 frames per second: the game reads touches once a frame.</summary>
    public const float FrameSlack = 1f / 60f;

    /// <summary>How far the game's own quality may stray from the server's before it is logged.</summary>
    public const float QualityTolerance = 0.02f;

    public static Verdict Judge(
        IReadOnlyList<TapInputData> targets,
        IReadOnlyList<ReportedTap> taps,
        float landingAngle,
        double secondsSinceStart,
        BalanceSettings balance,
        out int disagreements)
    {
        disagreements = 0;
        if (taps.Count > targets.Count)
        {
            return Verdict.Refuse("More touches than targets");
        }

        var previous = float.NegativeInfinity;
        for (var i = 0; i < taps.Count; i++)
        {
            if (taps[i].Time < 0f || taps[i].Time <= previous)
            {
                return Verdict.Refuse("Touch times must rise from 0");
            }

            previous = taps[i].Time;
        }

        // A touch cannot be reported before it could have happened: the tap clock starts after the game start.
        if (taps.Count > 0 && taps[^1].Time > secondsSinceStart + FrameSlack)
        {
            return Verdict.Refuse("The game ended sooner than its last touch");
        }

        var fly = 0;
        var money = 0;
        var counted = 0;
        for (var i = 0; i < taps.Count; i++)
        {
            var tap = taps[i];
            var target = targets[i];
            var opens = target.TimeToShow;
            var closes = target.TimeToShow + target.Duration;
            if (!tap.Success || tap.Time < opens - FrameSlack || tap.Time > closes + FrameSlack)
            {
                break;
            }

            var quality = target.Duration > 0f ? Math.Clamp((tap.Time - opens) / target.Duration, 0f, 1f) : 1f;
            if (MathF.Abs(quality - tap.TapPercente) > QualityTolerance)
            {
                disagreements++;
            }

            fly += TapScoreCurve.Score(balance.PartsScore[i], quality, balance.TapScoreExpPower);
            money += balance.PartsMoneyGain[i];
            counted++;
        }

        var landing = 0;
        if (counted == targets.Count && targets.Count > 0)
        {
            var max = LandingScore.Max(fly, balance.LandingScoreMultiplier);
            landing = LandingScore.Score(Math.Clamp(landingAngle, 0f, 1f), max);
        }

        return new Verdict(new GameResult(fly, landing, money), null);
    }

    /// <summary>The money of a perfect first flight of a rocket at <paramref name="upgradeLevel"/>.</summary>
    public static int PerfectFlightMoney(int upgradeLevel, BalanceSettings balance)
    {
        var count = Math.Min(TapTargets.Count(upgradeLevel, balance), balance.PartsMoneyGain.Count);
        var money = 0;
        for (var i = 0; i < count; i++)
        {
            money += balance.PartsMoneyGain[i];
        }

        return money;
    }
}
