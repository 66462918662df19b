using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Art;

/// <summary>
/// Packs a group of pictures into as few atlas pages as fit, each page cut down to the space it
/// uses. Pictures go in tallest first, so the rows of the shelf packing waste little.
/// </summary>
internal static class AtlasBook
{
    public const int PageWidth = 2048;
    public const int MaxPageHeight = 2048;
    public const int Padding = 2;

    public static List<TextureAtlas> Pack(string name, IReadOnlyList<Picture> pictures, Dictionary<string, Sprite> into)
    {
        var order = new List<int>(pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
        {
            order.Add(i);
        }

        order.Sort((a, b) =>
        {
            var byHeight = pictures[b].Height.CompareTo(pictures[a].Height);
            return byHeight != 0 ? byHeight : a.CompareTo(b);
        });

        var pages = new List<TextureAtlas>();
        var start = 0;
        while (start < order.Count)
        {
            var (count, width, height) = PlanPage(pictures, order, start);
            var atlas = new TextureAtlas(pages.Count == 0 ? name : $"{name}-{pages.Count + 1}", width, height, Padding);
            for (var i = start; i < start + count; i++)
            {
                var picture = pictures[order[i]];
                var sprite = atlas.Add(picture.Name, picture.Texture, picture.Pivot, picture.PixelsPerUnit);
                if (!into.TryAdd(picture.Name, sprite))
                {
                    throw new InvalidOperationException($"Two pictures are named '{picture.Name}'.");
                }
            }

            pages.Add(atlas);
            start += count;
        }

        return pages;
    }

    /// <summary>
    /// Walks the same shelf packing the atlas does, to find how many pictures fit on a page and the
    /// size they need; a page always takes at least one picture (a huge one gets a page of its own).
    /// </summary>
    private static (int Count, int Width, int Height) PlanPage(IReadOnlyList<Picture> pictures, List<int> order, int start)
    {
        int x = 0, rowTop = 0, rowHeight = 0, usedWidth = 0, count = 0;
        for (var i = start; i < order.Count; i++)
        {
            var picture = pictures[order[i]];
            var w = picture.Width + (2 * Padding);
            var h = picture.Height + (2 * Padding);
            var nx = x;
            var top = rowTop;
            var rh = rowHeight;
            if (nx + w > PageWidth)
            {
                top += rh;
                nx = 0;
                rh = 0;
            }

            if (count > 0 && (w > PageWidth || top + h > MaxPageHeight))
            {
                break;
            }

            x = nx + w;
            rowTop = top;
            rowHeight = Math.Max(rh, h);
            usedWidth = Math.Max(usedWidth, x);
            count++;
        }

        return (count, usedWidth, rowTop + rowHeight);
    }
}
