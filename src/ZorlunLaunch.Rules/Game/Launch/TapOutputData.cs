using System.Text.Json.Serialization;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// One scored touch. The server receives a flight's touches as an array of these, members in the order
/// "Success", "TapPercente", "time"; the names are pinned so a naming policy cannot change them.
/// </summary>
/// <param name="Success">True for every recorded touch.</param>
/// <param name="TapPercente">Fraction of the window that had passed at the touch (0 at its start, 1 at its end).</param>
/// <param name="TimePressed">The tap clock at the touch, seconds.</param>
public readonly record struct TapOutputData(
    [property: JsonPropertyName("Success")] bool Success,
    [property: JsonPropertyName("TapPercente")] float TapPercente,
    [property: JsonPropertyName("time")] float TimePressed);
