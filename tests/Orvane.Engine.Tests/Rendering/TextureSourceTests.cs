/*
 * Tests textures whose pixels come from a callback instead of being held from the start, and
 * atlases rebuilt from an already packed texture. A source texture moves between two states:
 * nothing held, where the callback serves each request, and loaded, where the held pixels answer.
 * Reading a pixel loads them, ReleasePixels drops them, and the TryCopy methods work only in the
 * first state. The callbacks count their calls or fill in telling colours, so the tests can see
 * which path was taken.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class TextureSourceTests
{
    [Fact]
    public void A_texture_from_a_source_reads_its_pixels_only_when_asked_and_again_after_letting_them_go()
    {
        var reads = 0;
        var texture = Texture2D.FromSource(2, 2, "baked", pixels =>
        {
            reads++;
            pixels[0] = new Color32(1, 2, 3, 4);
            // Index 3 is the pixel at (1, 1), as rows follow each other: 1 * 2 + 1.
            pixels[3] = new Color32(9, 9, 9, 9);
        });

        Assert.False(texture.PixelsLoaded);
        Assert.Equal(0, reads);
        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(9, 9, 9, 9), texture.Pixels[3]);
        // Two reads of pixels cost one call, because the first one loaded them all.
        Assert.Equal(1, reads);

        Assert.True(texture.ReleasePixels());
        Assert.False(texture.PixelsLoaded);
        Assert.Equal(new Color32(9, 9, 9, 9), texture.GetPixel(1, 1));
        Assert.Equal(2, reads);

        // Loaded pixels are what a backend uploads; the source is only asked while none are held.
        Assert.False(texture.TryCopyFromSource(new Color32[4]));
        texture.ReleasePixels();
        var upload = new Color32[4];
        Assert.True(texture.TryCopyFromSource(upload));
        Assert.Equal(new Color32(1, 2, 3, 4), upload[0]);
        // Copying from the source writes to the caller's buffer only and leaves the texture
        // unloaded.
        Assert.False(texture.PixelsLoaded);
        // Four pixels don't fit in three; a buffer that is too short throws instead of returning
        // false.
        Assert.Throws<ArgumentException>(() => texture.TryCopyFromSource(new Color32[3]));
    }

    [Fact]
    public void Bands_are_read_from_the_source_only_while_no_pixels_are_held_and_in_whole_rows()
    {
        // The whole-picture callback fills with 5 and the band callback with 7, so a pixel's
        // colour tells which of them made it.
        var texture = Texture2D.FromSource(
            3,
            2,
            "banded",
            pixels => pixels.Fill(new Color32(5, 5, 5, 5)),
            (buffer, sink) =>
            {
                buffer.Fill(new Color32(7, 7, 7, 7));
                sink(0, 2);
            });
        // A row is 3 pixels wide: 4 is not a whole number of rows, and 2 is less than one.
        Assert.Throws<ArgumentException>(() => texture.TryCopyBandsFromSource(new Color32[4], (_, _) => { }));
        Assert.Throws<ArgumentException>(() => texture.TryCopyBandsFromSource(new Color32[2], (_, _) => { }));

        var handed = new List<(int, int)>();
        Assert.True(texture.CanCopyBandsFromSource);
        Assert.True(texture.TryCopyBandsFromSource(new Color32[6], (first, count) => handed.Add((first, count))));
        Assert.Equal([(0, 2)], handed);
        Assert.False(texture.PixelsLoaded);

        // Once the pixels are in memory they are the ones to upload, and a texture without bands has none to give.
        Assert.Equal(new Color32(5, 5, 5, 5), texture.GetPixel(2, 1));
        Assert.False(texture.CanCopyBandsFromSource);
        Assert.False(texture.TryCopyBandsFromSource(new Color32[6], (_, _) => handed.Add((9, 9))));
        Assert.False(Texture2D.FromSource(1, 1, "whole", _ => { }).TryCopyBandsFromSource(new Color32[1], (_, _) => handed.Add((9, 9))));
        // The two refused copies must not have called their sinks, which would have added (9, 9).
        Assert.Single(handed);
    }

    [Fact]
    public void Only_a_texture_with_a_source_lets_its_pixels_go_and_a_source_texture_cannot_be_changed()
    {
        var painted = new Texture2D(2, 2);
        Assert.False(painted.CanReleasePixels);
        // Without a source there is nowhere to read the pixels from again, so they stay held.
        Assert.False(painted.ReleasePixels());
        Assert.True(painted.PixelsLoaded);

        var baked = Texture2D.FromSource(1, 1, "baked", _ => { });
        Assert.Throws<InvalidOperationException>(baked.Apply);
    }

    [Fact]
    public void A_packed_atlas_cuts_the_same_sprites_and_takes_no_more_pictures()
    {
        var atlas = new TextureAtlas("art", 32, 32, padding: 1);
        var coin = new Texture2D(4, 6);
        atlas.Add("coin", coin, new Vector2(0.5f, 0f), 10f);
        atlas.Add("star", new Texture2D(8, 3), 20f);

        // The packed atlas is given finished rectangles and reuses the texture, so no picture is
        // copied or placed again.
        var again = TextureAtlas.FromPacked(
            atlas.Texture,
            atlas.Padding,
            atlas.Sprites.Select(s => (s.Name, s.Rect, s.Pivot, s.PixelsPerUnit)));

        Assert.Equal(atlas.Sprites.Select(s => (s.Name, s.Rect, s.Pivot, s.PixelsPerUnit)), again.Sprites.Select(s => (s.Name, s.Rect, s.Pivot, s.PixelsPerUnit)));
        Assert.Same(atlas.Texture, again.Get("coin").Texture);
        // There is plenty of space for 2 by 2, so the refusal comes from the atlas being packed
        // and not from its being full.
        Assert.Throws<InvalidOperationException>(() => again.Add("more", new Texture2D(2, 2)));
    }
}
