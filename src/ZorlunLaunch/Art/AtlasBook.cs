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
    /// Where <see cref="Pack"/> would put each picture (its top-left pixel, rows from the top) on one
    /// page holding all of them in this order; they must fit one page.
    /// </summary>
    public static Dictionary<string, (int Left, int Top)> Places(IReadOnlyList<(string Name, int Width, int Height)> pictures)
    {
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].Height).ThenBy(i => i);
        var places = new Dictionary<string, (int Left, int Top)>(StringComparer.Ordinal);
        int x = 0, rowTop = 0, rowHeight = 0;
        foreach (var i in order)
        {
            var (name, width, height) = pictures[i];
            var w = width + (2 * Padding);
            var h = height + (2 * Padding);
            if (x + w > PageWidth)
            {
                rowTop += rowHeight;
                x = 0;
                rowHeight = 0;
            }

            if (w > PageWidth || rowTop + h > MaxPageHeight)
            {
                throw new InvalidOperationException($"'{name}' does not fit on one page with the pictures before it.");
            }

            places.Add(name, (x + Padding, rowTop + Padding));
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }

        return places;
    }

    /// <summary>
    /// Packs pictures onto one page, shelf by shelf, tallest first, each moved on to where its left and
    /// top stand as they did at its place in <paramref name="home"/> in steps of <see cref="AlignmentStep"/>
    /// pixels. The GPU makes a texture's smaller levels from aligned blocks of 2, 4, 8... texels, so a
    /// picture moved this way keeps the very texels it had on its old page down to that step's level,
    /// and draws as it did at every size the game shows it.
    /// </summary>
    public static List<TextureAtlas> PackAligned(string name, IReadOnlyList<Picture> pictures, IReadOnlyDictionary<string, (int Left, int Top)> home, Dictionary<string, Sprite> into)
    {
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].Height).ThenBy(i => i).ToList();
        var places = new (int Left, int Top)[pictures.Count];
        int x = 0, rowTop = 0, rowHeight = 0, usedWidth = 0;
        foreach (var i in order)
        {
            var picture = pictures[i];
            var (homeLeft, homeTop) = home[picture.Name];
            var left = Step(x + Padding, homeLeft);
            if (left + picture.Width + Padding > PageWidth)
            {
                rowTop += rowHeight;
                x = 0;
                rowHeight = 0;
                left = Step(Padding, homeLeft);
            }

            var top = Step(rowTop + Padding, homeTop);
            places[i] = (left, top);
            x = left + picture.Width + Padding;
            usedWidth = Math.Max(usedWidth, x);
            rowHeight = Math.Max(rowHeight, top + picture.Height + Padding - rowTop);
        }

        // Sides in whole steps too: a level's texels then cover the same share of the page as the level
        // above (a side of 510 would halve to 255, then to 127, and its texels would stretch).
        usedWidth = Step(usedWidth, 0);
        var height = Step(rowTop + rowHeight, 0);
        if (usedWidth > PageWidth || height > MaxPageHeight)
        {
            throw new InvalidOperationException($"The pictures of '{name}' do not fit one page.");
        }

        var atlas = new TextureAtlas(name, usedWidth, height, Padding);
        foreach (var i in order)
        {
            var picture = pictures[i];
            var sprite = atlas.AddAt(picture.Name, picture.Texture, places[i].Left, places[i].Top, picture.Pivot, picture.PixelsPerUnit);
            if (!into.TryAdd(picture.Name, sprite))
            {
                throw new InvalidOperationException($"Two pictures are named '{picture.Name}'.");
            }
        }

        return [atlas];
    }

    /// <summary>The step <see cref="PackAligned"/> keeps: levels down to a sixteenth of the painted size draw unchanged.</summary>
    public const int AlignmentStep = 16;

    // The first position from `from` on that stands where `home` does, modulo the step.
    private static int Step(int from, int home) => from + ((((home - from) % AlignmentStep) + AlignmentStep) % AlignmentStep);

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
