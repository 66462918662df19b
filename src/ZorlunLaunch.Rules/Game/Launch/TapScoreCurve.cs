namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// The touch score: a touch late in its window is worth much more than an early one. The curve rises
/// as e^(P·q) from 0 at the window's start to the full points at its end, in single precision.
/// </summary>
public static class TapScoreCurve
{
    // Below this steepness the curve is a straight line (its limit as P goes to 0).
    private const float FlatPower = 1e-6f;

    /// <summary>
    /// The smallest whole number not below (e^(P·q) − 1) / (e^P − 1) × <paramref name="score"/>, with
    /// q = <paramref name="quality"/> and P = <paramref name="power"/>.
    /// </summary>
    public static int Score(int score, float quality, float power)
    {
        float fraction;
        if (MathF.Abs(power) < FlatPower)
        {
            fraction = quality;
        }
        else
        {
            fraction = (MathF.Exp(power * quality) - 1f) / (MathF.Exp(power) - 1f);
        }

        return (int)MathF.Ceiling(fraction * score);
    }
}
