namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// One target as the tap sequence plays it. <see cref="Passed"/> and <see cref="Active"/> start false
/// and nothing in the game sets them.
/// </summary>
/// <param name="MainFilling">Fraction of the window after which the inner ring shrinks, 0..1.</param>
/// <param name="DurationTime">Length of the window, seconds.</param>
/// <param name="ZoneIndex">Screen zone of the target.</param>
/// <param name="StartTime">Moment on the tap clock at which the target appears, seconds.</param>
/// <param name="Passed">Unused flag, false when built.</param>
/// <param name="Active">Unused flag, false when built.</param>
public readonly record struct TapData(
    float MainFilling,
    float DurationTime,
    int ZoneIndex,
    float StartTime,
    bool Passed,
    bool Active)
{
    /// <summary>Plays a handed-out target: its four values move over, both flags start false.</summary>
    public TapData(TapInputData input)
        : this(input.TapPercent, input.Duration, input.ZoneIndex, input.TimeToShow, false, false)
    {
    }
}
