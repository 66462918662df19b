/*
 * Draws the same text with two Font objects over one font file, one loaded into a single channel
 * and the other into two, and requires the two screen images to match pixel for pixel. The
 * device's FontsInOneChannel flag counts at the moment a font loads, so the test loads the
 * two-channel font first and then switches the flag for the other. The window and its device are
 * shared by the whole class, so Dispose puts the flag back.
 */
using System.Numerics;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Desktop.Tests.Display;
using static Raylib_cs.Raylib;
using Color = Orvane.Engine.Rendering.Color;
using Font = Orvane.Engine.Rendering.Font;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>A font kept in one channel on the GPU draws every pixel as the two-channel atlas Raylib makes.</summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class OneChannelFontTests : IClassFixture<GameWindowFixture>, IDisposable
{
    private static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, DesktopHost.FontPath);

    private readonly GameWindowFixture _window;
    private readonly Font _one = new("Comfortaa one channel", FontFile);
    private readonly Font _two = new("Comfortaa two channels", FontFile);

    public OneChannelFontTests(XvfbDisplay display, GameWindowFixture window)
    {
        _ = display;
        _window = window;
        if (window.Device != null)
        {
            // The size comes first, because the letterbox is worked out from the window and the
            // pixel report below assumes rows of 540.
            window.EnsureWindowSize(540, 960, () => Draw(() => { }));
            window.Device.UpdateLetterbox();
        }
    }

    private RaylibGraphicsDevice Device => _window.Device!;

    public void Dispose()
    {
        if (_window.Device != null)
        {
            _window.Device.FontsInOneChannel = true;
        }
    }

    [DisplayTheory]
    [InlineData(12f, "#FFFFFF")] // small print: the smallest levels
    [InlineData(37f, "#F2B233")]
    [InlineData(96f, "#2040C0")] // the size it is baked at
    [InlineData(150f, "#FFFFFF")] // drawn larger than baked
    public void TextLooksTheSameFromOneChannelAsFromTwo(float size, string color)
    {
        Device.FontsInOneChannel = false;
        Device.MeasureText(_two, "x", size); // loads it
        Device.FontsInOneChannel = true;
        var tint = Color.FromHex(color);
        const string text = "Zorlun Lab: ığüşöç 1234 €";

        // This draw is the first use of _one, so it loads here, with the flag on. The log lines
        // checked below confirm which way each font was loaded.
        var one = Draw(() => Device.DrawText(_one, text, new Vector2(10, 900), size, tint));
        var two = Draw(() => Device.DrawText(_two, text, new Vector2(10, 900), size, tint));

        Assert.Contains(_window.Lines, l => l.Contains($"Font '{_one.Name}'", StringComparison.Ordinal) && l.Contains("in one channel", StringComparison.Ordinal));
        Assert.Contains(_window.Lines, l => l.Contains($"Font '{_two.Name}'", StringComparison.Ordinal) && l.Contains("in two channels", StringComparison.Ordinal));
        // The corner pixel serves as the background colour. Without this count, two blank images
        // would pass as equal.
        int lit = one.Count(p => p != one[0]);
        Assert.True(lit > 20, $"the text drew {lit} pixels");
        // Gives -1 when no pixel differs. Otherwise the index becomes column and row: 1085 is
        // column 5, row 2.
        int first = Enumerable.Range(0, one.Length).FirstOrDefault(i => one[i] != two[i], -1);
        Assert.True(first < 0, first < 0 ? null : $"pixel {first % 540},{first / 540}: {one[first]} from one channel, {two[first]} from two");
    }

    private Color32[] Draw(Action draw)
    {
        BeginDrawing();
        Device.BeginFrame();
        Device.Clear(Color.FromHex("#101830"));
        draw();
        // Batched text has to be drawn before the screen is read, and the read has to come before
        // EndDrawing swaps the buffers.
        Device.FlushBatch();
        var image = LoadImageFromScreen();
        try
        {
            // The pixels are copied out because the finally block frees the image's own memory.
            var copy = new Color32[image.Width * image.Height];
            new ReadOnlySpan<Color32>(image.Data, copy.Length).CopyTo(copy);
            return copy;
        }
        finally
        {
            UnloadImage(image);
            Device.EndFrame();
            EndDrawing();
        }
    }
}
