/*
 * Packs ten flat-coloured pictures with AtlasBook and checks where they land. One test compares
 * Places, which is given only names and sizes, with the positions that Pack produced; the other
 * checks that PackAligned keeps each picture's offset within an alignment step and its padding
 * free. Sprite rects measure Y from the bottom of the page and places from the top, so both tests
 * convert.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
using ZorlunLaunch.Art.Painting;

namespace ZorlunLaunch.Tests.Art;

public sealed class AtlasBookTests
{
    // Sizes like the figures' and rockets': equal heights in a row, odd sides, a row that overflows.
    private static readonly (int Width, int Height)[] Sizes =
        [(200, 216), (200, 216), (152, 250), (383, 211), (92, 292), (91, 292), (1500, 120), (700, 120), (33, 17), (64, 52)];

    [Fact]
    public void PlacesAreWherePackingPutsThePictures()
    {
        var pictures = Pictures("p");
        var packed = new Dictionary<string, Sprite>();
        // The sizes must fit on one page together, since Single fails on a second one.
        var page = Assert.Single(AtlasBook.Pack("page", pictures, packed));

        var places = AtlasBook.Places(pictures.Select(p => (p.Name, p.Width, p.Height)).ToList());

        foreach (var picture in pictures)
        {
            var rect = packed[picture.Name].Rect;
            // Turns the bottom-based Y into a top: on a page 512 high, a picture 216 high at Y 100
            // has its top at 512 - 100 - 216 = 196.
            Assert.Equal(((int)rect.X, page.Texture.Height - (int)rect.Y - picture.Height), places[picture.Name]);
        }
    }

    [Fact]
    public void AlignedPicturesStandWhereTheirHomesDoInWholeStepsOnAPageOfWholeSteps()
    {
        var pictures = Pictures("q");
        var home = new Dictionary<string, (int Left, int Top)>();
        for (var i = 0; i < pictures.Count; i++)
        {
            // Homes anywhere on some other page, each at its own offset within a step.
            home[pictures[i].Name] = (3 + (i * 37), 5 + (i * 23));
        }

        var into = new Dictionary<string, Sprite>();
        var page = Assert.Single(AtlasBook.PackAligned("aligned", pictures, home, into));
        var texture = page.Texture;
        Assert.Equal(0, texture.Width % AtlasBook.AlignmentStep);
        Assert.Equal(0, texture.Height % AtlasBook.AlignmentStep);

        var boxes = new List<(int Left, int Top, int Right, int Bottom)>();
        foreach (var picture in pictures)
        {
            var rect = into[picture.Name].Rect;
            int left = (int)rect.X, top = texture.Height - (int)rect.Y - picture.Height;
            // Only the remainders have to agree; the picture may move by any number of whole
            // steps.
            Assert.Equal(home[picture.Name].Left % AtlasBook.AlignmentStep, left % AtlasBook.AlignmentStep);
            Assert.Equal(home[picture.Name].Top % AtlasBook.AlignmentStep, top % AtlasBook.AlignmentStep);

            // The picture's pixels are there, and its padding clears every other picture's.
            Assert.Equal(picture.Texture.GetPixel(0, 0), texture.GetPixel(left, top));
            Assert.Equal(picture.Texture.GetPixel(picture.Width - 1, picture.Height - 1), texture.GetPixel(left + picture.Width - 1, top + picture.Height - 1));
            var box = (left - AtlasBook.Padding, top - AtlasBook.Padding, left + picture.Width + AtlasBook.Padding, top + picture.Height + AtlasBook.Padding);
            // Two boxes overlap only if they cross on both axes. The strict comparisons let edges
            // touch, so pictures stand at least twice the padding apart on one axis.
            Assert.DoesNotContain(boxes, b => b.Left < box.Item3 && box.Item1 < b.Right && b.Top < box.Item4 && box.Item2 < b.Bottom);
            // Added after the check, so a box is not compared with itself and each pair is tested
            // once.
            boxes.Add(box);
        }
    }

    private static List<Picture> Pictures(string prefix)
    {
        var pictures = new List<Picture>();
        for (var i = 0; i < Sizes.Length; i++)
        {
            var (width, height) = Sizes[i];
            var painter = new Painter(width, height);
            // Alternating colours make the corner pixel checks fail if a picture's place holds its
            // neighbour in the list.
            painter.Clear(Color.FromHex(i % 2 == 0 ? "#FF8040" : "#2060C0"));
            pictures.Add(new Picture($"{prefix}{i}", painter, new Vector2(width / 2f, 0f), 100f));
        }

        return pictures;
    }
}
