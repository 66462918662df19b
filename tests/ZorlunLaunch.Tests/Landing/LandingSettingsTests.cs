/*
 * Checks the landing's settings at three levels: the defaults of a new record, the file the game
 * ships, and small JSON texts parsed in place. The parsing cases show what may be left out of a
 * curve and which values raise a SettingsException carrying the file and the field. No scope or
 * host is needed, as the record and the loader are used directly.
 */
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Landing;

public sealed class LandingSettingsTests
{
    [Fact]
    public void A_new_record_holds_the_steering_of_the_game_and_no_curves()
    {
        var fresh = new LandingSettings();
        // The two tuples are matched by position, so a field added on one side needs its value at
        // the same place on the other.
        Assert.Equal(
            (45f, 100f, 50f, 6f, 0.5f, 10f, 10f, 0f, 0f, 0f, 0f),
            (fresh.MaxRotation, fresh.MaxVelocity, fresh.StartTouchVelocity, fresh.HoldTouchVelocity, fresh.StaticVelocity,
                fresh.CameraMovementTime, fresh.ShipMovementTime, fresh.CameraStartY, fresh.CameraEndY, fresh.ShipStartY, fresh.ShipEndY));
        Assert.Null(fresh.ShipMovement);
        Assert.Null(fresh.CameraMovement);
        // Missing curves are allowed: Validate must return without throwing although both are
        // null.
        fresh.Validate("LandingSettings.json");
    }

    [Fact]
    public void The_shipped_file_loads_and_both_descend_along_curves_from_0_to_1()
    {
        var shipped = SettingsLoader.Load<LandingSettings>();

        Assert.True(shipped.CameraStartY > 0f, "the camera starts above where it ends");
        Assert.True(shipped.ShipStartY > LandingStage.ShipEndY, "the capsule starts above the pad");
        foreach (var curve in new[] { shipped.ShipMovement!, shipped.CameraMovement! })
        {
            Assert.Equal(0f, curve.Evaluate(0f), 4);
            Assert.Equal(1f, curve.Evaluate(1f), 4);
            float previous = 0f;
            for (float t = 0.05f; t <= 1f; t += 0.05f)
            {
                float value = curve.Evaluate(t);
                Assert.True(value >= previous, $"the curve turns back at {t}");
                previous = value;
            }
        }
    }

    [Fact]
    public void A_curve_is_read_from_its_keyframes_slopes_optional()
    {
        // Field names match whatever their case, as shipMovement and Time show. A slope left out
        // reads as 0, and an explicit null leaves the curve null.
        var settings = SettingsLoader.Parse<LandingSettings>(
            """{ "shipMovement": [ { "time": 0, "value": 0, "outTangent": 2 }, { "Time": 1, "Value": 1 } ], "CameraMovement": null }""",
            "LandingSettings.json");

        Assert.Equal(2, settings.ShipMovement!.Length);
        Assert.Equal(2f, settings.ShipMovement.Keys[0].OutTangent);
        Assert.Equal(0f, settings.ShipMovement.Keys[1].InTangent);
        Assert.Null(settings.CameraMovement);
    }

    /// <summary>
    /// A mistake inside a keyframe, such as a missing Value or the unknown Slope, is reported under
    /// the curve that holds it. A curve ending at 0.9 is refused, and a field given twice in
    /// different case is named in its second spelling.
    /// </summary>
    [Theory]
    [InlineData("""{ "MaxRotation": 0 }""", "MaxRotation")]
    [InlineData("""{ "MaxRotation": 180 }""", "MaxRotation")]
    [InlineData("""{ "MaxVelocity": -1 }""", "MaxVelocity")]
    [InlineData("""{ "ShipMovementTime": -0.5 }""", "ShipMovementTime")]
    [InlineData("""{ "StaticVelocity": "fast" }""", "StaticVelocity")]
    [InlineData("""{ "ShipMovement": 3 }""", "ShipMovement")]
    [InlineData("""{ "ShipMovement": [ { "Time": 0, "Value": 0, "Slope": 1 } ] }""", "ShipMovement")]
    [InlineData("""{ "ShipMovement": [ { "Time": 0 } ] }""", "ShipMovement")]
    [InlineData("""{ "CameraMovement": [ { "Time": 0, "Value": 0 }, { "Time": 1, "Value": 0.9 } ] }""", "CameraMovement")]
    [InlineData("""{ "CameraMovement": [] }""", "CameraMovement")]
    [InlineData("""{ "MaxRotation": 45, "maxrotation": 30 }""", "maxrotation")]
    public void A_wrong_value_names_the_file_and_the_field(string json, string field)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<LandingSettings>(json, "LandingSettings.json"));
        Assert.Equal("LandingSettings.json", error.FileName);
        Assert.Equal(field, error.Field);
    }
}
