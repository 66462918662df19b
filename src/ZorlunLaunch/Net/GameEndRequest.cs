using System.Text;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Net;

/// <summary>
/// Ends a server game with the flight's scored touches ("taps") and the landing quality
/// ("landing_angle", 0 to 1, 1 = upright); the server answers with the scores and money.
/// </summary>
public sealed class GameEndRequest : NetworkRequest<GameEndResponse>
{
    /// <exception cref="ArgumentOutOfRangeException">A number is NaN or infinite (JSON has no text for it).</exception>
    public GameEndRequest(string gameId, IReadOnlyList<TapOutputData> taps, float landingAngle)
        : base("end/" + PathSegment(gameId))
    {
        // The server ends a game once; a repeated end gets the same answer.
        Idempotent = true;
        ArgumentNullException.ThrowIfNull(taps);
        AddArg("taps", TapsText(taps));
        AddArg("landing_angle", ServerJson.FormatNumber(landingAngle));
    }

    /// <summary>The touches as a JSON array, members in the order the server reads them.</summary>
    private static string TapsText(IReadOnlyList<TapOutputData> taps)
    {
        var text = new StringBuilder(2 + (taps.Count * 56));
        text.Append('[');
        for (var i = 0; i < taps.Count; i++)
        {
            var tap = taps[i];
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append("{\"Success\":").Append(tap.Success ? "true" : "false");
            text.Append(",\"TapPercente\":");
            ServerJson.AppendNumber(text, tap.TapPercente);
            text.Append(",\"time\":");
            ServerJson.AppendNumber(text, tap.TimePressed);
            text.Append('}');
        }

        return text.Append(']').ToString();
    }
}
