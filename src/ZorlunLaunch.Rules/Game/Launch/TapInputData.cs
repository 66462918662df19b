using System.Globalization;
using System.Text.Json.Serialization;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// One target of a flight as the game server or the offline generator hands it out.
/// </summary>
/// <param name="ZoneIndex">Screen zone of the target (the offline generator uses 0, 1 or 2).</param>
/// <param name="TapPercent">Fraction of the window after which the inner ring starts to shrink, 0..1.</param>
/// <param name="TimeToShow">Moment on the tap clock at which the target appears, seconds.</param>
/// <param name="Duration">Length of the target's window, seconds.</param>
public readonly record struct TapInputData(
    [property: JsonPropertyName("zone")] int ZoneIndex,
    [property: JsonPropertyName("tap_percent")] float TapPercent,
    [property: JsonPropertyName("time_to_show")] float TimeToShow,
    [property: JsonPropertyName("duration")] float Duration)
{
    public override string ToString() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "Zone: {0}, TapPercent: {1}, TimeToShow: {2}, Duration: {3}",
            ZoneIndex,
            TapPercent,
            TimeToShow,
            Duration);
}
