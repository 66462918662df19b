/*
 * Checks that DisplayCheck.LocalDisplayNumber takes the number from a local X display name,
 * dropping a screen suffix (":99.0" gives 99), and gives null for a remote, TCP-forwarded or
 * malformed name.
 */
using Orvane.Engine.Raylib;

namespace ZorlunLaunch.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":99", 99)]
    [InlineData(":99.0", 99)]
    [InlineData("unix:3", 3)]
    [InlineData("otherhost:0", null)] // remote: left to the window system
    [InlineData("localhost:10.0", null)] // forwarded over TCP
    [InlineData("nonsense", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    public void LocalDisplayNamesGiveTheirNumber(string display, int? expected)
    {
        Assert.Equal(expected, DisplayCheck.LocalDisplayNumber(display));
    }
}
