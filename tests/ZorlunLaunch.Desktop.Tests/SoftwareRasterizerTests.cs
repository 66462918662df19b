using Orvane.Engine.Raylib;

namespace ZorlunLaunch.Desktop.Tests;

public sealed class SoftwareRasterizerTests
{
    [Theory]
    [InlineData(null, null, null)] // hardware GL: nothing to set
    [InlineData("1", null, "2")]
    [InlineData("true", null, "2")]
    [InlineData(" YES ", null, "2")]
    [InlineData("0", null, null)] // switched off as Mesa reads it
    [InlineData("false", null, null)]
    [InlineData("", null, null)]
    [InlineData("1", "8", null)] // the user's own count stands
    [InlineData("1", "", null)]
    public void ThreadsAreLimitedOnlyUnderSoftwareGlAndNeverOverTheUsersCount(string? software, string? userThreads, string? expected) =>
        Assert.Equal(expected, SoftwareRasterizer.ThreadsToSet(software, userThreads));
}
