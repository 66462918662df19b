/*
 * Tests how TextureAtlas packs pictures into one shared texture and hands out sprites that cut
 * them back out. Picture paints seeded noise, so a copy that lands one pixel off, or on the wrong
 * picture, fails the comparison in AssertSameImage. Two directions of Y meet here: sprite
 * rectangles count up from the bottom of the atlas, while GetPixel counts rows down from the top.
 * The tests therefore turn a rectangle into a top row with Height - YMax before they read pixels.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class TextureAtlasTests
{
    [Fact]
    public void Pictures_are_copied_in_and_their_sprites_cut_them_back_out()
    {
        var atlas = new TextureAtlas("art", 64, 64, padding: 1);
        var coin = Picture(10, 6, seed: 1);
        var star = Picture(20, 12, seed: 2);
        var hand = Picture(40, 8, seed: 3);

        var coinSprite = atlas.Add("coin", coin, new Vector2(0.5f, 0f), 10f);
        var starSprite = atlas.Add("star", star, 20f);
        var handSprite = atlas.Add("hand", hand);

        Assert.Equal(3, atlas.Count);
        Assert.Same(starSprite, atlas.Get("star"));
        // Size is in world units: 10 by 6 pixels at 10 pixels per unit give 1 by 0.6.
        Assert.Equal(new Vector2(1f, 0.6f), coinSprite.Size);
        Assert.Equal(new Vector2(0.5f, 0f), coinSprite.Pivot);
        foreach (var (sprite, picture) in new[] { (coinSprite, coin), (starSprite, star), (handSprite, hand) })
        {
            Assert.Same(atlas.Texture, sprite.Texture);
            // The rectangle covers the picture alone; the padding around it is not part of the
            // sprite.
            Assert.Equal(new Vector2(picture.Width, picture.Height), sprite.Rect.Size);
            AssertSameImage(atlas.Texture, sprite, picture);
        }

        // Rectangles never overlap, padding included.
        Assert.False(Overlaps(coinSprite.Rect, starSprite.Rect, 1));
        Assert.False(Overlaps(coinSprite.Rect, handSprite.Rect, 1));
        Assert.False(Overlaps(starSprite.Rect, handSprite.Rect, 1));
        // Three pictures went in, so the version must have reached at least 3; a lower bound
        // leaves room for extra steps.
        Assert.True(atlas.Texture.Version >= 3);
    }

    [Fact]
    public void The_padding_repeats_the_pictures_edge()
    {
        var atlas = new TextureAtlas("art", 32, 32, padding: 2);
        var picture = Picture(4, 4, seed: 5);

        var sprite = atlas.Add("dot", picture);

        var left = (int)sprite.Rect.X;
        var top = atlas.Texture.Height - (int)sprite.Rect.YMax;
        // The picture fills columns left to left + 3, so with padding 2 the border columns are
        // left - 2, left - 1, left + 4 and left + 5. Corner padding repeats the corner pixel, and
        // side padding repeats the edge pixel of its own row.
        Assert.Equal(picture.GetPixel(0, 0), atlas.Texture.GetPixel(left - 2, top - 2));
        Assert.Equal(picture.GetPixel(3, 0), atlas.Texture.GetPixel(left + 5, top - 1));
        Assert.Equal(picture.GetPixel(0, 2), atlas.Texture.GetPixel(left - 1, top + 2));
        Assert.Equal(picture.GetPixel(3, 3), atlas.Texture.GetPixel(left + 5, top + 5));
    }

    [Fact]
    public void A_full_atlas_a_taken_name_and_an_unknown_name_are_clear_errors()
    {
        var atlas = new TextureAtlas("small", 16, 16, padding: 0);
        atlas.Add("a", Picture(8, 10, 1));

        // Beside "a" a strip 8 wide is free and past its end one 6 high, so 10 by 8 fits neither.
        // Turned on its side it would fit the first strip, so the refusal also shows that pictures
        // are not rotated.
        var full = Assert.Throws<InvalidOperationException>(() => atlas.Add("b", Picture(10, 8, 2)));
        Assert.Contains("'small'", full.Message, StringComparison.Ordinal);
        Assert.Contains("'b'", full.Message, StringComparison.Ordinal);

        // A 2 by 2 picture has room, so only the taken name can be the reason for this error.
        Assert.Throws<ArgumentException>(() => atlas.Add("a", Picture(2, 2, 3)));
        var missing = Assert.Throws<KeyNotFoundException>(() => atlas.Get("c"));
        Assert.Contains("'c'", missing.Message, StringComparison.Ordinal);

        // Nothing was lost: the space beside the first picture still takes one that fits there.
        Assert.Equal(1, atlas.Count);
        var beside = atlas.Add("c", Picture(8, 16, 4));
        Assert.Equal(new Rect(8, 0, 8, 16), beside.Rect);
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(50, 30, true)] // its padding touches the far edges
    [InlineData(1, 10, false)] // no room for the padding on the left
    [InlineData(10, 1, false)]
    [InlineData(51, 10, false)] // the padding would run off the right
    [InlineData(10, 31, false)]
    public void A_picture_placed_by_hand_lands_where_asked_or_is_refused_when_its_padding_does_not_fit(int left, int top, bool fits)
    {
        // With padding 2, a 12 by 16 picture fits for left from 2 to 64 - 12 - 2 = 50 and for top
        // from 2 to 48 - 16 - 2 = 30. The rows sit on those limits and one step outside them.
        var atlas = new TextureAtlas("placed", 64, 48, padding: 2);
        var picture = Picture(12, 16, left + top);
        if (!fits)
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => atlas.AddAt("p", picture, left, top, new Vector2(0.5f, 0f)));
            Assert.Equal(0, atlas.Count);
            return;
        }

        var sprite = atlas.AddAt("p", picture, left, top, new Vector2(0.5f, 0f));
        // The top row is asked for from above but the rectangle starts from below: top 2 gives Y =
        // 48 - 2 - 16 = 30.
        Assert.Equal(new Rect(left, 48 - top - 16, 12, 16), sprite.Rect);
        AssertSameImage(atlas.Texture, sprite, picture);
        Assert.Equal(picture.GetPixel(0, 0), atlas.Texture.GetPixel(left - 2, top - 2));
        // Assert.Throws wants the exact type, so the ArgumentOutOfRangeException of a bad place
        // would not pass for a taken name.
        Assert.Throws<ArgumentException>(() => atlas.AddAt("p", picture, left, top, Vector2.Zero));
    }

    /// <summary>
    /// The same seed gives the same pixels in every run, which keeps a failure repeatable.
    /// </summary>
    private static Texture2D Picture(int width, int height, int seed)
    {
        var texture = new Texture2D(width, height, $"picture{seed}");
        var random = new Random(seed);
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            texture.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        }

        return texture;
    }

    private static void AssertSameImage(Texture2D atlas, Sprite sprite, Texture2D picture)
    {
        var left = (int)sprite.Rect.X;
        var top = atlas.Height - (int)sprite.Rect.YMax;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                Assert.Equal(picture.GetPixel(x, y), atlas.GetPixel(left + x, top + y));
            }
        }

        // The texture coordinates point at the same pixels.
        Assert.Equal(left / (float)atlas.Width, sprite.Uv.U0, 5);
        // V0 is measured from the top like the pixel rows, unlike the sprite's rectangle.
        Assert.Equal(top / (float)atlas.Height, sprite.Uv.V0, 5);
    }

    /// <summary>
    /// Strict comparisons let rectangles exactly the padding apart pass: with padding 1, one ending
    /// at 11 and one starting at 12 compare 12 - 1 &lt; 11, which is false, so they don't overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b, float padding) =>
        a.XMin - padding < b.XMax && b.XMin - padding < a.XMax && a.YMin - padding < b.YMax && b.YMin - padding < a.YMax;
}
