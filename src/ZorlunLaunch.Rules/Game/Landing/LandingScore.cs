namespace ZorlunLaunch.Game.Landing;

/// <summary>
/// The landing score: an upright capsule earns the whole maximum, a capsule at the tilt limit nothing.
/// The maximum is a fixed fraction of the flight score just earned. All in single precision.
/// </summary>
public static class LandingScore
{
    /// <summary>The most a landing can earn: the ceiling of <paramref name="multiplier"/> × <paramref name="flyScore"/>.</summary>
    public static int Max(int flyScore, float multiplier) => (int)MathF.Ceiling(multiplier * flyScore);

    /// <summary>
    /// How upright the capsule is, 1 upright and 0 at <paramref name="maxRotation"/>, from its angle about
    /// the viewing axis in degrees (any turn; 350 is a tilt of 10). Held within [0, 1]: the capsule never
    /// tilts past its limit, and a tilt beyond it earns nothing rather than a debt.
    /// </summary>
    public static float Quality(float angle, float maxRotation)
    {
        float tilt = MathF.Abs(DeltaAngle(angle));
        return Math.Clamp(1f - (tilt / maxRotation), 0f, 1f);
    }

    /// <summary>The points for a landing of quality <paramref name="quality"/>: the ceiling of quality × maximum.</summary>
    public static int Score(float quality, int max) => (int)MathF.Ceiling(quality * max);

    /// <summary>The signed shortest turn from 0 to <paramref name="angle"/>, in (-180, 180].</summary>
    private static float DeltaAngle(float angle)
    {
        float delta = Math.Clamp(angle - (MathF.Floor(angle / 360f) * 360f), 0f, 360f);
        return delta > 180f ? delta - 360f : delta;
    }
}
