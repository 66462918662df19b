/*
 * Runs drawing commands in a real window and checks the colours that come back. A test hands its
 * commands to DrawFrame, which runs them inside one frame and returns the screen as Pixels; Square
 * builds the axis-aligned quads most tests draw. Drawing coordinates count y up from the bottom of
 * the game area while Pixels counts rows down from the top, so a point at height h is read at row
 * 960 - h in the portrait window. The window, its device and the device's counters are shared by
 * the tests through the fixture, so upload and texture counts are compared with a value taken
 * earlier in the same test.
 */
using System.Diagnostics;
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Desktop.Tests.Display;
using static Raylib_cs.Raylib;
using Color = Orvane.Engine.Rendering.Color;
using Font = Orvane.Engine.Rendering.Font;
using Texture2D = Orvane.Engine.Rendering.Texture2D;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>
/// Draws through the real device into a real window and reads the pixels back: where things land
/// (y flipped, letterboxed, clipped), which way textures face, and that text shows.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class GraphicsDeviceTests : IClassFixture<GameWindowFixture>, IDisposable
{
    private static readonly Color Blue = Color.FromHex("#2040C0");
    private static readonly Font GameFont = new("Comfortaa", Path.Combine(AppContext.BaseDirectory, DesktopHost.FontPath));

    private readonly GameWindowFixture _window;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one and brings the
    /// shared window back to 540 by 960, whatever size the test before left it at. Without a device
    /// there is nothing to prepare, and the null check lets construction pass.
    /// </summary>
    public GraphicsDeviceTests(XvfbDisplay display, GameWindowFixture window)
    {
        _ = display;
        _window = window;
        if (window.Device != null)
        {
            window.EnsureWindowSize(540, 960, () => DrawFrame(() => { }));
            window.Device.UpdateLetterbox();
        }
    }

    private RaylibGraphicsDevice Device => _window.Device!;

    /// <summary>
    /// The font is static and outlives each test instance, so its handle is cleared here and no
    /// test starts with one left by the test before.
    /// </summary>
    public void Dispose() => GameFont.NativeHandle = null;

    [DisplayFact]
    public void TheGameAreaFillsAPortraitWindowAndSetsTheScreen()
    {
        Assert.Equal(new Letterbox(0, 0, 540, 960), Device.Letterbox);
        Assert.Equal((540, 960), (Device.ScreenWidth, Device.ScreenHeight));
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
    }

    [DisplayFact]
    public void AnUnloadedTextureLeavesTheGpuAndGoesBackUpWhenNextDrawn()
    {
        var texture = new Texture2D(8, 8, "unload test");
        Array.Fill(texture.Pixels, new Color32(0, 200, 0, 255));
        texture.Apply();
        var first = DrawFrame(() => Square(texture, 10, 10, 40, Color.White));
        // Taken while the texture is on the GPU, so it includes it: unloading must bring the count
        // to one less, and the next draw back to exactly this.
        int held = Device.TextureCount;

        Assert.True(Device.Unload(texture));
        Assert.Equal(held - 1, Device.TextureCount);
        // The second call finds nothing left to unload and says so by returning false.
        Assert.False(Device.Unload(texture));

        var again = DrawFrame(() => Square(texture, 10, 10, 40, Color.White));
        Assert.Equal(held, Device.TextureCount);
        // The quad spans 10 to 50 on both axes, so (30, 30) from the bottom left is its centre, at
        // window row 930.
        Assert.Equal(new Color32(0, 200, 0, 255), first.At(30, 960 - 30));
        Assert.Equal(first.At(30, 960 - 30), again.At(30, 960 - 30));
    }

    [DisplayFact]
    public void QuadsLandWhereTheGameSaysWithYUp()
    {
        var pixels = DrawFrame(() =>
        {
            Device.Clear(Blue);
            Square(Texture2D.WhitePixel, 10, 10, 40, Color.Red);
        });

        // 10 px in from the bottom-left corner of the game area: near the window's bottom row.
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.At(30, 960 - 30));
        // Row 30 is where the quad would show if y were not flipped, so it has to keep the
        // background. The next check reads height 60, ten pixels above the quad's top edge at 50.
        Assert.Equal(Blue.ToColor32(), pixels.At(30, 30));
        Assert.Equal(Blue.ToColor32(), pixels.At(30, 960 - 60));
    }

    [DisplayFact]
    public void TexturesFaceTheRightWayRoundAndTakeTheirTint()
    {
        // Left column red, right column green; top row bright, bottom row half as bright.
        var texture = new Texture2D(2, 2, "corners") { Filter = TextureFilter.Point };
        // Four different texels make any flip visible: a left-right mirror swaps red and green, an
        // upside-down texture swaps bright and dark. Point filtering keeps each texel a flat block
        // of 100 by 100 pixels, so the samples below meet no blended edge.
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(1, 0, new Color32(0, 255, 0, 255));
        texture.SetPixel(0, 1, new Color32(128, 0, 0, 255));
        texture.SetPixel(1, 1, new Color32(0, 128, 0, 255));
        texture.Apply();

        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            Square(texture, 100, 100, 200, Color.White);
            // Same picture with a half-transparent tint. Its left column covers window x 320 to
            // 420, so the sample at x 370 is red at 255 * 0.5, about 127, and the range of 120 to
            // 135 leaves room for rounding.
            Square(texture, 320, 100, 200, new Color(1f, 1f, 1f, 0.5f));
        });

        // The square covers window x 100..300, y 660..860: the top half in the window is the texture's top row.
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.At(150, 700));
        Assert.Equal(new Color32(0, 255, 0, 255), pixels.At(250, 700));
        Assert.Equal(new Color32(128, 0, 0, 255), pixels.At(150, 820));
        Assert.Equal(new Color32(0, 128, 0, 255), pixels.At(250, 820));

        // Half opacity over black.
        Assert.InRange(pixels.At(370, 700).R, 120, 135);
    }

    [DisplayFact]
    public void ATextureChangedAfterItsFirstDrawIsUploadedAgain()
    {
        var texture = new Texture2D(1, 1, "changing") { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.Apply();
        DrawFrame(() => Square(texture, 0, 0, 50, Color.White));
        // Read after the first draw, so that upload is already counted and only what the change
        // causes is measured.
        int uploads = Device.UploadCount;

        texture.SetPixel(0, 0, new Color32(0, 0, 255, 255));
        texture.Apply();
        var pixels = DrawFrame(() => Square(texture, 0, 0, 50, Color.White));
        // A second draw with no change in between: the count must still be only one higher, which
        // shows that the upload follows the change and not the draw.
        var again = DrawFrame(() => Square(texture, 0, 0, 50, Color.White));

        Assert.Equal(new Color32(0, 0, 255, 255), pixels.At(25, 960 - 25));
        Assert.Equal(uploads + 1, Device.UploadCount);
        Assert.Equal(new Color32(0, 0, 255, 255), again.At(25, 960 - 25));
    }

    [DisplayFact]
    public void ABakedTextureGoesToTheGpuFromItsSourceAndKeepsNoPixels()
    {
        // Counts how often the source is asked for pixels. Two frames draw the texture but only
        // the first may read it, and the count is checked before GetPixel is called, so that call
        // cannot disturb it.
        var reads = 0;
        var baked = Texture2D.FromSource(1, 1, "baked", destination =>
        {
            reads++;
            destination[0] = new Color32(0, 200, 0, 255);
        });
        baked.Filter = TextureFilter.Point;

        var pixels = DrawFrame(() => Square(baked, 0, 0, 50, Color.White));
        var again = DrawFrame(() => Square(baked, 0, 0, 50, Color.White));

        Assert.Equal(new Color32(0, 200, 0, 255), pixels.At(25, 960 - 25));
        Assert.Equal(new Color32(0, 200, 0, 255), again.At(25, 960 - 25));
        Assert.Equal(1, reads);
        // After the upload the texture must hold no pixels in memory; asking GetPixel first would
        // defeat this check.
        Assert.False(baked.PixelsLoaded);

        // Whoever wants the pixels afterwards still gets them.
        Assert.Equal(new Color32(0, 200, 0, 255), baked.GetPixel(0, 0));
    }

    [DisplayFact]
    public void ABakedTextureUploadedInBandsShowsWhatAWholeUploadShows()
    {
        Color32[] rows = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255)];
        var whole = Texture2D.FromSource(1, 3, "whole", destination => rows.CopyTo(destination));
        // The first delegate, which fills the whole picture, throws, so the test fails if the
        // upload takes that path instead of the banded one.
        var banded = Texture2D.FromSource(1, 3, "banded", _ => throw new InvalidOperationException("a window reads bands"), (buffer, sink) =>
        {
            // Wrong pixels first, then the right ones over them, a row at a time: the last band handed over wins.
            for (int pass = 0; pass < 2; pass++)
            {
                // The texture is one pixel wide, so the buffer's length in pixels is also the
                // number of rows it holds. With room for two, the bands would be rows 0 and 1,
                // then row 2 alone.
                for (int row = 0; row < rows.Length; row += buffer.Length)
                {
                    // The last band can be shorter than the buffer, and only its filled rows may
                    // be handed over.
                    int count = Math.Min(buffer.Length, rows.Length - row);
                    for (int i = 0; i < count; i++)
                    {
                        buffer[i] = pass == 0 ? new Color32(10, 10, 10, 255) : rows[row + i];
                    }

                    // Passes the band's first row and its row count; the pixels themselves are in
                    // the shared buffer, which the next band overwrites.
                    sink(row, count);
                }
            }
        });
        whole.Filter = TextureFilter.Point;
        banded.Filter = TextureFilter.Point;

        var pixels = DrawFrame(() =>
        {
            // The size of 0 is not used, because width and height are both given. Three texels
            // over 90 pixels make each row of the texture a band 30 pixels tall.
            Square(whole, 0, 0, 0, Color.White, 30, 90);
            Square(banded, 100, 0, 0, Color.White, 30, 90);
        });

        // The middles of the three bands, at heights 75, 45 and 15 from the bottom. Columns 15 and
        // 115 are the middles of the two quads.
        foreach (int y in new[] { 960 - 75, 960 - 45, 960 - 15 })
        {
            Assert.Equal(pixels.At(15, y), pixels.At(115, y));
        }

        Assert.Equal(rows[0], pixels.At(115, 960 - 75)); // the top row at the top
        Assert.Equal(rows[2], pixels.At(115, 960 - 15));
        Assert.False(banded.PixelsLoaded);
    }

    [DisplayFact]
    public void PaintedArtDrawnSmallShowsWhatArtWithTheGpusOwnMipmapsShows()
    {
        // One-pixel red and blue stripes drawn at a quarter of their size: without mipmaps they alias to
        // one stripe's colour; a painted texture's levels are made before its upload, a baked one's by the GPU.
        static Color32 Stripe(int x) => x % 2 == 0 ? new Color32(240, 0, 0, 255) : new Color32(0, 0, 240, 255);
        var painted = new Texture2D(64, 64, "painted stripes") { Filter = TextureFilter.Bilinear };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                painted.SetPixel(x, y, Stripe(x));
            }
        }

        painted.Apply();
        var baked = Texture2D.FromSource(64, 64, "baked stripes", destination =>
        {
            for (int i = 0; i < destination.Length; i++)
            {
                // The destination is filled row by row, so the remainder by the width of 64 is the
                // column, which gives the same stripes as the painted texture.
                destination[i] = Stripe(i % 64);
            }
        });
        baked.Filter = TextureFilter.Bilinear;

        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            Square(painted, 0, 0, 16, Color.White);
            Square(baked, 100, 0, 16, Color.White);
        });

        // Points on the diagonal inside the 16-pixel squares, the second one at their centre.
        foreach (var (x, y) in new[] { (4, 960 - 4), (8, 960 - 8), (12, 960 - 12) })
        {
            Color32 mine = pixels.At(x, y);
            Color32 gpus = pixels.At(x + 100, y);
            // Evenly mixed stripes of 240 and 0 average 120 in both red and blue. An aliased pixel
            // would be near 240 in one and 0 in the other, outside the range.
            Assert.InRange(mine.R, 100, 140);
            Assert.InRange(mine.B, 100, 140);
            // The red and blue differences together may reach 4, which allows small rounding
            // differences between the two ways of making levels.
            Assert.InRange(Math.Abs(mine.R - gpus.R) + Math.Abs(mine.B - gpus.B), 0, 4);
        }
    }

    [DisplayFact]
    public void APreloadedTextureIsDrawnWithoutAnotherUpload()
    {
        var baked = Texture2D.FromSource(1, 1, "preloaded", destination => destination[0] = new Color32(0, 0, 200, 255));
        baked.Filter = TextureFilter.Point;
        // Read before the preload, so the single upload expected at the end is the preload's own
        // and the draw may add none.
        int uploads = Device.UploadCount;

        Assert.True(Device.Preload(baked));
        // The texture is already on the GPU, so the repeated call does nothing and returns false.
        Assert.False(Device.Preload(baked));
        var pixels = DrawFrame(() => Square(baked, 0, 0, 50, Color.White));

        Assert.Equal(uploads + 1, Device.UploadCount);
        Assert.Equal(new Color32(0, 0, 200, 255), pixels.At(25, 960 - 25));
    }

    [DisplayFact]
    public void TrianglesTakeTheirVertexColours()
    {
        var white = Color.White;
        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            Device.DrawTriangles(Texture2D.WhitePixel,
            [
                new Vertex2D(new Vector2(0, 0), Vector2.Zero, Color.Green),
                new Vertex2D(new Vector2(400, 0), Vector2.Zero, Color.Green),
                new Vertex2D(new Vector2(0, 400), Vector2.Zero, Color.Green),
            ]);
        });

        // The long edge is the line x + y = 400. The point (50, 50) sums to 100 and lies inside;
        // (350, 350) sums to 700 and lies beyond it, where a full square would have painted.
        Assert.Equal(new Color32(0, 255, 0, 255), pixels.At(50, 960 - 50));
        Assert.Equal(new Color32(0, 0, 0, 255), pixels.At(350, 960 - 350));
        // A single vertex makes no triangle, and the device must refuse it with an exception.
        Assert.Throws<ArgumentException>(() => Device.DrawTriangles(Texture2D.WhitePixel, [new Vertex2D(Vector2.Zero, Vector2.Zero, white)]));
    }

    [DisplayFact]
    public void TrianglesAfterQuadsKeepTheirTexture()
    {
        // Radial fills are triangles drawn between quads: the switch of draw mode must not lose the picture.
        var red = new Texture2D(1, 1, "red") { Filter = TextureFilter.Point };
        red.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        red.Apply();
        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            // Puts the texture in use by a quad first, so the triangles follow with the same
            // texture and only the kind of draw changes. It sits far from the pixel that is read.
            Square(red, 500, 900, 20, Color.White);
            Device.DrawTriangles(red,
            [
                new Vertex2D(new Vector2(0, 0), new Vector2(0.5f, 0.5f), Color.White),
                new Vertex2D(new Vector2(400, 0), new Vector2(0.5f, 0.5f), Color.White),
                new Vertex2D(new Vector2(0, 400), new Vector2(0.5f, 0.5f), Color.White),
            ]);
        });

        Assert.Equal(new Color32(255, 0, 0, 255), pixels.At(50, 960 - 50));
    }

    [DisplayFact]
    public void LaterDrawsCoverEarlierOnesAcrossTexturesTextAndTriangles()
    {
        // One spot painted five times, each by a different texture or kind of draw: the last one shows.
        var red = Solid("red", new Color32(255, 0, 0, 255));
        var blue = Solid("blue", new Color32(0, 0, 255, 255));
        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            Square(red, 100, 100, 100, Color.White);
            // The position is the top of the line, so a size of 120 from height 210 spans heights
            // 90 to 210 and the text lies across the whole square.
            Device.DrawText(GameFont, "MMMM", new Vector2(90, 210), 120, Color.Green);
            Square(blue, 100, 100, 100, Color.White);
            Device.DrawTriangles(red,
            [
                new Vertex2D(new Vector2(100, 100), new Vector2(0.5f, 0.5f), Color.White),
                new Vertex2D(new Vector2(180, 100), new Vector2(0.5f, 0.5f), Color.White),
                new Vertex2D(new Vector2(100, 180), new Vector2(0.5f, 0.5f), Color.White),
            ]);
            Square(blue, 130, 130, 20, Color.White);
        });

        // (140, 140) is the centre of the last quad, which spans 130 to 150. (115, 115) is outside
        // that quad but within the triangle, whose long edge is x + y = 280, so red must show
        // there.
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.At(140, 960 - 140));
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.At(115, 960 - 115));

        // The triangle's far half (past its long edge) was covered by the blue square only.
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.At(195, 960 - 195));
    }

    [DisplayFact]
    public void AFrameWithMoreQuadsThanOneDrawTakesLandsWhole()
    {
        // 12,000 one-pixel quads in rows, more than a single draw holds; each must land in its place.
        const int count = 12_000;
        const int columns = 500;
        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            for (int i = 0; i < count; i++)
            {
                // Fills rows of 500 from the bottom up: quad 501 goes to column 1 of row 1, at
                // (21, 21).
                Square(Texture2D.WhitePixel, 20 + (i % columns), 20 + (i / columns), 1, Color.White);
            }
        });

        // 12,000 quads in 500 columns make 24 rows, at heights 20 to 44, which are window rows 916
        // to 940. Every pixel there must be bright, so one lost or overlapping quad lowers the
        // count, and the next check catches any that strayed above.
        Assert.Equal(count, pixels.CountBright(20, 960 - 20 - (count / columns), columns, count / columns));
        Assert.Equal(0, pixels.CountBright(0, 0, 540, 960 - 20 - (count / columns)));
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TrianglesShowWhicheverWayTheyWind(bool clockwise)
    {
        // With y up, a, b, c runs anticlockwise. Swapping the last two reverses the winding but
        // keeps the shape, so both cases expect the same pixels.
        Vector2 a = new(50, 50), b = new(350, 50), c = new(50, 350);
        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            Device.DrawTriangles(Texture2D.WhitePixel,
            [
                new Vertex2D(a, Vector2.Zero, Color.Red),
                new Vertex2D(clockwise ? c : b, Vector2.Zero, Color.Red),
                new Vertex2D(clockwise ? b : c, Vector2.Zero, Color.Red),
            ]);
        });

        Assert.Equal(new Color32(255, 0, 0, 255), pixels.At(100, 960 - 100));
        Assert.Equal(new Color32(0, 0, 0, 255), pixels.At(300, 960 - 300));
    }

    [DisplayFact]
    public void ClipsNestAndKeepDrawingInside()
    {
        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            Device.PushClip(100, 100, 200, 200);
            Device.PushClip(200, 0, 400, 400); // cut to 200..300 by the outer clip
            Square(Texture2D.WhitePixel, 0, 0, 960, Color.Green);
            // Takes off the inner clip only; the red quad after it is still held by the outer one
            // and shows just at x 100 to 150, heights 100 to 120.
            Device.PopClip();
            Square(Texture2D.WhitePixel, 0, 0, 0, Color.Red, 150, 120);
            Device.PopClip();
        });

        Assert.Equal(new Color32(0, 255, 0, 255), pixels.At(250, 960 - 250)); // inside both
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.At(120, 960 - 110)); // outer clip only
        Assert.Equal(new Color32(0, 0, 0, 255), pixels.At(50, 960 - 50)); // outside the outer clip
        // This point is inside the inner clip's own rectangle but outside the outer one, so it is
        // black only if nested clips are intersected.
        Assert.Equal(new Color32(0, 0, 0, 255), pixels.At(350, 960 - 250));
        // Both pushes have been matched by now, so one more pop has no clip to remove and must
        // throw.
        Assert.Throws<InvalidOperationException>(Device.PopClip);
    }

    [DisplayFact]
    public void TextShowsInItsLineBoxAndMeasuresWithItsSize()
    {
        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.Black);
            Device.DrawText(GameFont, "Zorlun Launch", new Vector2(20, 500), 48, Color.White);
        });

        // Something bright within the line (window rows 460..508), nothing above it or far to the right.
        Assert.True(pixels.CountBright(20, 460, 500, 48) > 500);
        Assert.Equal(0, pixels.CountBright(0, 380, 540, 70));
        Assert.Equal(0, pixels.CountBright(420, 460, 120, 48));

        var small = Device.MeasureText(GameFont, "Zorlun", 24);
        var large = Device.MeasureText(GameFont, "Zorlun", 48);
        var longer = Device.MeasureText(GameFont, "Zorlun Launch", 24);
        Assert.Equal(24f, small.Y);
        // Width grows in proportion to size, so doubling the size doubles it.
        Assert.Equal(2f * small.X, large.X, 0.01f);
        Assert.True(longer.X > small.X * 1.8f);
        Assert.Equal(Vector2.Zero, Device.MeasureText(GameFont, "Zorlun", 0f));
        Assert.Equal(0f, Device.MeasureText(GameFont, string.Empty, 24).X);
    }

    [DisplayFact]
    public void AMissingFontFileIsAnErrorNamingItOnce()
    {
        var missing = new Font("Ghost", "/no/such/folder/ghost.ttf");

        // Creating the Font does not fail; the file is missed only when the text is first
        // measured, and that first use is the one that throws.
        var error = Assert.Throws<FileNotFoundException>(() => Device.MeasureText(missing, "hi", 20));

        Assert.Contains("Ghost", error.Message, StringComparison.Ordinal);
        Assert.Contains("/no/such/folder/ghost.ttf", error.Message, StringComparison.Ordinal);

        // After saying so, the font's text is left out instead of failing every frame.
        DrawFrame(() => Device.DrawText(missing, "hi", new Vector2(10, 10), 20, Color.White));
        Assert.Equal(Vector2.Zero, Device.MeasureText(missing, "hi", 20));
    }

    [DisplayFact]
    public void AWideWindowGetsBarsAndNothingSpillsOntoThem()
    {
        // Leaves the shared window at another size; the constructor sets it back before the next
        // test.
        _window.EnsureWindowSize(900, 700, () => DrawFrame(() => { }));

        var pixels = DrawFrame(() =>
        {
            Device.Clear(Color.White);
            // Reaches from -500 to 2500, past the game area on all sides, so red would cover the
            // bars if drawing were not held inside.
            Square(Texture2D.WhitePixel, -500, -500, 3000, Color.Red);
        });

        Assert.Equal(Letterbox.Fit(900, 700), Device.Letterbox);
        // The full height of 700 at 540 to 960 gives a width of 393.75, cut to 393. The remaining
        // 507 pixels put the left edge at 253, so the game area is columns 253 to 645 and the
        // checks below read both sides of each border.
        Assert.Equal((393, 700), (Screen.Width, Screen.Height));
        var bar = RaylibGraphicsDevice.DefaultBarColor.ToColor32();
        Assert.Equal(bar, pixels.At(100, 350));
        Assert.Equal(bar, pixels.At(252, 350));
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.At(253, 350));
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.At(645, 350));
        Assert.Equal(bar, pixels.At(646, 350));
    }

    [DisplayFact]
    public void RaylibsLogLinesReachOursFormatted()
    {
        var lines = _window.Lines;
        Assert.Contains(lines, line => line.StartsWith("raylib: ", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("Screen size:  540 x 960", StringComparison.Ordinal));
        // A leftover "%i" would mean that a line was passed on without its values filled in.
        Assert.DoesNotContain(lines, line => line.StartsWith("raylib: ", StringComparison.Ordinal) && line.Contains("%i", StringComparison.Ordinal));
    }

    private static Texture2D Solid(string name, Color32 colour)
    {
        var texture = new Texture2D(1, 1, name) { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, colour);
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// x and y are the lower-left corner. Width and height each replace size when given, and the
    /// corners go bottom left, bottom right, top right, top left.
    /// </summary>
    private void Square(Texture2D texture, float x, float y, float size, Color tint, float? width = null, float? height = null)
    {
        float w = width ?? size;
        float h = height ?? size;
        Device.DrawQuad(texture, UvRect.Full, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), tint);
    }

    /// <summary>
    /// Runs the commands in a complete frame and returns what the window shows. The pixels are read
    /// before EndDrawing, which swaps the buffers and ends the frame.
    /// </summary>
    private Pixels DrawFrame(Action draw)
    {
        BeginDrawing();
        Device.BeginFrame();
        draw();
        // Draws are collected in a batch, so what is still waiting must be sent before the screen
        // is read or it would be missing from the picture.
        Device.FlushBatch();
        var image = LoadImageFromScreen();
        try
        {
            // The image's memory is unmanaged and is released in the finally block, so the pixels
            // are copied to an array that outlives it.
            var copy = new Color32[image.Width * image.Height];
            new ReadOnlySpan<Color32>(image.Data, copy.Length).CopyTo(copy);
            return new Pixels(copy, image.Width, image.Height);
        }
        finally
        {
            UnloadImage(image);
            Device.EndFrame();
            EndDrawing();
        }
    }

    /// <summary>A frame read back from the window, top row first.</summary>
    private sealed record Pixels(Color32[] Data, int Width, int Height)
    {
        /// <summary>
        /// Rows are stored one after another: with a width of 540, At(30, 930) reads index 930 *
        /// 540 + 30 = 502230. x must stay below the width, since a larger one lands in a later row.
        /// </summary>
        public Color32 At(int x, int y) => Data[(y * Width) + x];

        public int CountBright(int x, int y, int width, int height)
        {
            int count = 0;
            for (int row = y; row < y + height; row++)
            {
                for (int column = x; column < x + width; column++)
                {
                    var p = At(column, row);
                    // Sums the three channels, so white (765) counts, while a pure red, green or
                    // blue (255) does not.
                    if (p.R + p.G + p.B > 300)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
    }
}
