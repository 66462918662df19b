/*
 * Pins the tap records: how a TapInputData turns into a TapData, how it reads as text, and the
 * exact JSON of targets coming in and scored touches going out. The tests use the records alone,
 * with no engine, and compare whole values or whole strings, so a renamed or reordered member
 * fails.
 */
using System.Text.Json;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Tests.Launch;

public sealed class TapRecordTests
{
    [Fact]
    public void A_handed_out_target_plays_with_its_values_moved_and_both_flags_down()
    {
        // Four different values, so two swapped members cannot cancel out: TapPercent has to
        // arrive as MainFilling and TimeToShow as StartTime.
        var input = new TapInputData(ZoneIndex: 2, TapPercent: 0.7f, TimeToShow: 4.5f, Duration: 2.25f);

        var played = new TapData(input);

        Assert.Equal(new TapData(MainFilling: 0.7f, DurationTime: 2.25f, ZoneIndex: 2, StartTime: 4.5f, Passed: false, Active: false), played);
    }

    [Theory]
    [InlineData(0, 0.75f, 1.5f, 3.25f, "Zone: 0, TapPercent: 0.75, TimeToShow: 1.5, Duration: 3.25")]
    [InlineData(2, 1f, 0f, -0.5f, "Zone: 2, TapPercent: 1, TimeToShow: 0, Duration: -0.5")]
    public void A_handed_out_target_reads_as_text(int zone, float percent, float show, float duration, string expected)
    {
        Assert.Equal(expected, new TapInputData(zone, percent, show, duration).ToString());
    }

    [Fact]
    public void Server_targets_read_from_their_json_members()
    {
        const string json = """
            [
              { "zone": 1, "tap_percent": 0.75, "time_to_show": 1.25, "duration": 3.5 },
              { "zone": 2, "tap_percent": 0.5, "time_to_show": 5.5, "duration": 2 }
            ]
            """;

        // No options are passed, so the snake_case names have to come from the record itself. The
        // whole number 2 must also read as a float.
        var taps = JsonSerializer.Deserialize<List<TapInputData>>(json);

        Assert.Equal([new TapInputData(1, 0.75f, 1.25f, 3.5f), new TapInputData(2, 0.5f, 5.5f, 2f)], taps);
    }

    [Fact]
    public void Server_targets_write_their_json_members()
    {
        var json = JsonSerializer.Serialize(new TapInputData(1, 0.75f, 1.25f, 3.5f));

        Assert.Equal("""{"zone":1,"tap_percent":0.75,"time_to_show":1.25,"duration":3.5}""", json);
    }

    [Fact]
    public void Scored_touches_write_success_quality_and_time_in_that_order_whatever_the_naming_policy()
    {
        var touches = new List<TapOutputData> { new(true, 0.5f, 2.25f), new(true, 0.875f, 6f) };
        const string expected = """[{"Success":true,"TapPercente":0.5,"time":2.25},{"Success":true,"TapPercente":0.875,"time":6}]""";

        Assert.Equal(expected, JsonSerializer.Serialize(touches));
        // The web defaults turn names to camel case, which would make Success into success. The
        // same text with and without them shows that the names are fixed on the record, spelling
        // included.
        Assert.Equal(expected, JsonSerializer.Serialize(touches, new JsonSerializerOptions(JsonSerializerDefaults.Web)));
    }
}
