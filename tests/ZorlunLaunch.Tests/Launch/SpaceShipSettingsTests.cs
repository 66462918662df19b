/*
 * Checks that the shipped rocket settings load with positive values, that a fresh object has its
 * default speed, and that bad JSON is rejected with an error naming the file and the field.
 */
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Tests.Launch;

public sealed class SpaceShipSettingsTests
{
    [Fact]
    public void The_shipped_file_loads_and_a_new_asset_lifts_off_at_five()
    {
        var shipped = SettingsLoader.Load<SpaceShipSettings>();

        Assert.True(shipped.BaseSpeed > 0f);
        Assert.True(shipped.SpeedUpAcceleration > 0f);
        Assert.Equal(5f, new SpaceShipSettings().BaseSpeed);
        // The key is in lower case, so this also proves that field names match regardless of case.
        Assert.Equal(7f, SettingsLoader.Parse<SpaceShipSettings>("{ \"speedupacceleration\": 7 }", "SpaceShipSettings.json").SpeedUpAcceleration);
    }

    /// <summary>
    /// Two negative values and one unknown field.
    /// </summary>
    [Theory]
    [InlineData("{ \"BaseSpeed\": -1 }", "BaseSpeed")]
    [InlineData("{ \"SpeedUpAcceleration\": -0.5 }", "SpeedUpAcceleration")]
    [InlineData("{ \"TopSpeed\": 3 }", "TopSpeed")]
    public void A_wrong_value_names_the_file_and_the_field(string json, string field)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<SpaceShipSettings>(json, "SpaceShipSettings.json"));

        Assert.Equal("SpaceShipSettings.json", error.FileName);
        Assert.Equal(field, error.Field);
    }
}
