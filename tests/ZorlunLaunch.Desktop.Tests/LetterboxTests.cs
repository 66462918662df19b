using System.Numerics;
using Orvane.Engine.Raylib;

namespace ZorlunLaunch.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exactly 9:16
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(900, 700, 253, 0, 393, 700)] // landscape: bars left and right
    [InlineData(1920, 1080, 656, 0, 607, 1080)]
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller than 9:16: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)] // one pixel too wide: the odd pixel becomes a bar
    [InlineData(1, 1, 0, 0, 1, 1)] // never smaller than a pixel
    [InlineData(0, 0, 0, 0, 1, 1)] // a collapsed window still gives a usable area
    public void FitsTheLargestPortraitAreaCentred(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new Letterbox(x, y, width, height), Letterbox.Fit(windowWidth, windowHeight));
    }

    [Fact]
    public void GameSpaceIsYUpFromTheBottomOfTheArea()
    {
        var box = new Letterbox(254, 10, 393, 700);

        // The area's top-left corner in the window is the game's (0, height).
        Assert.Equal(new Vector2(0f, 700f), box.WindowToGame(new Vector2(254f, 10f)));
        Assert.Equal(new Vector2(0f, 0f), box.WindowToGame(new Vector2(254f, 710f)));
        Assert.Equal(new Vector2(393f, 350f), box.WindowToGame(new Vector2(647f, 360f)));

        // A point on a bar maps outside the game area rather than being pulled onto it.
        Assert.Equal(-254f, box.WindowToGame(new Vector2(0f, 360f)).X);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.5f, 690.25f)]
    [InlineData(393f, 700f)]
    public void WindowAndGameConversionsRoundTrip(float x, float y)
    {
        var box = new Letterbox(254, 10, 393, 700);
        var game = new Vector2(x, y);

        Assert.Equal(game, box.WindowToGame(box.GameToWindow(game)));
    }

    [Theory]
    [InlineData(254f, 10f, true)] // top-left corner of the area
    [InlineData(646.9f, 709.9f, true)]
    [InlineData(647f, 360f, false)] // right edge is outside
    [InlineData(253.9f, 360f, false)] // left bar
    [InlineData(400f, 9f, false)] // above the area
    public void ContainsOnlyTheGameArea(float x, float y, bool inside)
    {
        Assert.Equal(inside, new Letterbox(254, 10, 393, 700).Contains(new Vector2(x, y)));
    }

    [Fact]
    public void ClipRectanglesFlipToScissorBoxesInWindowPixels()
    {
        var box = new Letterbox(100, 0, 540, 960);

        // 20x30 whose bottom-left is 10 px in from the game area's bottom-left corner.
        Assert.Equal(new PixelRect(110, 920, 20, 30), box.GameRectToWindow(10f, 10f, 20f, 30f));
    }

    [Fact]
    public void ClipRectanglesWidenToWholePixelsAndStayOnTheArea()
    {
        var box = new Letterbox(100, 0, 540, 960);

        Assert.Equal(new PixelRect(110, 919, 21, 31), box.GameRectToWindow(10.5f, 10.5f, 20f, 30f));
        Assert.Equal(new PixelRect(100, 0, 540, 960), box.GameRectToWindow(-50f, -50f, 2000f, 2000f));
    }

    [Fact]
    public void ClipsOffTheAreaAreEmpty()
    {
        var box = new Letterbox(100, 0, 540, 960);

        Assert.True(box.GameRectToWindow(600f, 10f, 50f, 50f).IsEmpty);
        Assert.True(box.GameRectToWindow(10f, 10f, 0f, 50f).IsEmpty);
    }
}
