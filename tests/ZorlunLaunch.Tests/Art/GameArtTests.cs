/*
 * Pins down what the painted game art must satisfy: frame counts, pivots, atlas layout, colours,
 * silhouettes, rocket module geometry and sky tiling. Most tests read the one shared art set
 * through a property; only the repeatability test builds further sets and compares them with it.
 * Pixel checks go through a small chain of helpers at the bottom: one reads a single row of a
 * sprite out of its atlas texture, the next stacks those rows into a whole sprite, and the colour
 * and silhouette helpers reduce that to something comparable. Sprite rows are counted from the
 * bottom, whereas texture rows are counted from the top.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Tests.Art;

public class GameArtTests
{
    private static GameArt Art => GameArt.Shared;

    /// <summary>
    /// Takes the cases from the enum itself, so a newly added kind is tested at once and fails
    /// until its character and rocket have been drawn.
    /// </summary>
    public static TheoryData<ZorlunType> Kinds()
    {
        var data = new TheoryData<ZorlunType>();
        foreach (var kind in Enum.GetValues<ZorlunType>())
        {
            data.Add(kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_character_has_four_idle_and_four_walking_drawings_and_an_icon(ZorlunType kind)
    {
        var character = Art.Characters[kind];

        Assert.Equal(kind, character.Type);
        Assert.Equal(4, character.IdleFrames.Count);
        Assert.Equal(4, character.WalkFrames.Count);
        Assert.NotNull(character.Icon);

        // Each drawing of a cycle differs from the one before it (a bob, a blink, a step).
        var frames = character.IdleFrames.Concat(character.WalkFrames).ToList();
        // The two cycles are joined idle first, so i = 4 compares the last idle drawing with the
        // first walking one, and the switch between cycles has to be visible too.
        for (var i = 1; i < frames.Count; i++)
        {
            Assert.NotEqual(Pixels(frames[i - 1]), Pixels(frames[i]));
        }

        // All drawings stand on the same spot, so swapping frames does not make the figure jump.
        Assert.All(frames, f => Assert.Equal(frames[0].Pivot, f.Pivot));
        // Equal pivots alone would not be enough: if the pivot is a fraction of the rect, the same
        // fraction of a different size is a different spot.
        Assert.All(frames, f => Assert.Equal(frames[0].Rect.Size, f.Rect.Size));
    }

    [Fact]
    public void The_characters_tell_apart_by_colour_and_by_silhouette()
    {
        // Only the first idle drawing of each kind is measured, for colour and for outline alike,
        // so the poses being compared correspond.
        var kinds = Enum.GetValues<ZorlunType>();
        var colours = kinds.ToDictionary(k => k, k => MainColour(Art.Characters[k].IdleFrames[0]));
        var shapes = kinds.ToDictionary(k => k, k => Silhouette(Art.Characters[k].IdleFrames[0]));

        foreach (var a in kinds)
        {
            // The colour most of the figure is painted in is nearer its own colour of the palette than any other's...
            var nearest = kinds.MinBy(k => Vector3.Distance(colours[a], Rgb(Palette.Character(k))));
            Assert.True(nearest == a, $"{a} reads as {nearest}'s colour");
            // Taking only b > a visits each pair once and keeps a kind from being compared with
            // itself, which would give distance 0 and overlap 1 and fail.
            foreach (var b in kinds.Where(b => b > a))
            {
                // ...and far from every other one's, and the outlines overlap only in part.
                Assert.True(Vector3.Distance(colours[a], colours[b]) > 0.12f, $"{a} and {b} look alike in colour");
                Assert.True(Overlap(shapes[a], shapes[b]) < 0.85f, $"{a} and {b} have nearly the same silhouette");
            }
        }
    }

    [Fact]
    public void Every_sprite_has_a_unique_name_lies_in_its_atlas_and_shows_something()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in Art.AllSprites)
        {
            // HashSet.Add returns false for a name already present, so the failure message can
            // give the duplicate. The comparison is ordinal, so names differing only in case count
            // as different.
            Assert.True(names.Add(sprite.Name), $"two sprites are named {sprite.Name}");
            // Compares by reference: the sprite must point at the very texture an atlas holds, not
            // at another one with equal pixels.
            Assert.Contains(Art.Atlases, a => ReferenceEquals(a.Texture, sprite.Texture));
            Assert.True(sprite.Rect.XMax <= sprite.Texture.Width && sprite.Rect.YMax <= sprite.Texture.Height);
            // One pixel with alpha above 200 is enough to pass, so a sprite made only of faint
            // glow would count as blank.
            Assert.True(Pixels(sprite).Any(p => p.A > 200), $"{sprite.Name} is blank");
        }
    }

    [Fact]
    public void The_atlases_are_few_and_fit_a_common_texture_size()
    {
        // A session keeps the shared pages and its own kind's page.
        Assert.InRange(Art.SharedAtlases.Count + 1, 1, 12);
        Assert.Equal(Art.Characters.Count, Art.Atlases.Count(GameArt.IsKindPage));
        Assert.All(Art.Atlases, a => Assert.True(a.Texture.Width <= 2048 && a.Texture.Height <= 2048, $"{a.Name} is {a.Texture.Width}x{a.Texture.Height}"));

        // The sprites of one character sit on one page, so a figure draws from a single texture.
        foreach (var character in Art.Characters)
        {
            Assert.Single(character.IdleFrames.Concat(character.WalkFrames).Select(f => f.Texture).Distinct());
        }
    }

    [Fact]
    public void Building_twice_gives_the_same_pixels_whether_painted_side_by_side_or_one_by_one()
    {
        var parallel = GameArt.Build();
        var serial = GameArt.Build(parallel: false);

        // Equal name lists also mean equal counts and equal order, which lets the loop below pair
        // the atlases by index.
        Assert.Equal(parallel.Atlases.Select(a => a.Name), serial.Atlases.Select(a => a.Name));
        for (var i = 0; i < parallel.Atlases.Count; i++)
        {
            Assert.Equal(parallel.Atlases[i].Texture.Pixels, serial.Atlases[i].Texture.Pixels);
            // Compares with the shared set as well, so the art the other tests look at is known to
            // be what a fresh build gives.
            Assert.Equal(parallel.Atlases[i].Texture.Pixels, Art.Atlases[i].Texture.Pixels);
        }

        // Names with their rects must agree in order, so the packing, and not only the painting,
        // has to be independent of how the work was scheduled.
        Assert.Equal(parallel.AllSprites.Select(s => (s.Name, s.Rect)), serial.AllSprites.Select(s => (s.Name, s.Rect)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_module_split_in_halves_draws_the_whole_module_when_both_stand_at_its_place(ZorlunType kind)
    {
        var rocket = Art.Rockets[kind];
        for (var level = 0; level < rocket.ModuleLevels; level++)
        {
            var whole = rocket.Module(level);
            var (left, right) = rocket.ModuleHalves(level);

            // The halves must split the module's rect with no gap and no shared column: left
            // starts where the whole starts, right starts where left ends, and the widths add up.
            Assert.Equal(whole.Rect.Width, left.Rect.Width + right.Rect.Width);
            Assert.Equal(whole.Rect.X, left.Rect.X);
            Assert.Equal(left.Rect.XMax, right.Rect.X);

            // Placed at the module's position, each half's pivot is on the cut at the module's pivot.
            Assert.Equal(whole.Pivot.X * whole.Size.X, left.Size.X, 3);
            Assert.Equal(1f, left.Pivot.X);
            Assert.Equal(0f, right.Pivot.X);
            Assert.Equal(whole.Pivot.Y, left.Pivot.Y);
            Assert.Equal(whole.Pivot.Y, right.Pivot.Y);
        }
    }

    [Fact]
    public void Lower_modules_are_wider_and_the_wide_ones_carry_fins()
    {
        // Starts at 1 because each level is compared with the one before it. The shape's width and
        // the drawn sprite's width are checked separately, so neither can grow without the other.
        for (var level = 1; level < ModuleShape.Levels; level++)
        {
            Assert.True(ModuleShape.For(level).BodyWidth > ModuleShape.For(level - 1).BodyWidth);
            Assert.True(Art.Rockets[ZorlunType.Quibb].Module(level).Rect.Width > Art.Rockets[ZorlunType.Quibb].Module(level - 1).Rect.Width);
        }

        Assert.False(ModuleShape.For(0).HasFins);
        Assert.True(ModuleShape.For(ModuleShape.Levels - 1).HasFins);
        Assert.Single(ModuleShape.For(0).NozzleExits);
        Assert.Equal(2, ModuleShape.For(ModuleShape.Levels - 1).NozzleExits.Count);
    }

    /// <summary>
    /// Each array lists the width level per module, with index 0 next to the capsule. With few
    /// modules, levels are skipped (two modules use 1 and 3); with ten, each level is used twice.
    /// No list ever gets narrower on the way down.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 3 })]
    [InlineData(3, new[] { 1, 2, 4 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    [InlineData(5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(10, new[] { 0, 0, 1, 1, 2, 2, 3, 3, 4, 4 })]
    public void A_rocket_widens_from_the_capsule_down(int modules, int[] levels)
    {
        Assert.Equal(levels, Enumerable.Range(0, modules).Select(i => ModuleShape.WidthLevelFor(i, modules)));
    }

    [Fact]
    public void Out_of_range_requests_fail_with_a_reason()
    {
        // Assert.Throws accepts the exact exception type only, so an IndexOutOfRangeException or
        // KeyNotFoundException from a plain lookup would fail here. Levels and module indices are
        // zero-based, which makes the count itself the first bad value.
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Rockets[ZorlunType.Trosk].Module(ModuleShape.Levels));
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Rockets[ZorlunType.Trosk].ModuleHalves(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Art.Characters[(ZorlunType)7]);
        Assert.Throws<ArgumentOutOfRangeException>(() => ModuleShape.WidthLevelFor(3, 3));
        var missing = Assert.Throws<KeyNotFoundException>(() => Art.Get("rocket/nobody/capsule"));
        // The requested name has to appear in the message, so that a mistyped sprite name can be
        // found from the error alone.
        Assert.Contains("rocket/nobody/capsule", missing.Message);
    }

    [Fact]
    public void The_sky_tiles_meet_without_a_seam()
    {
        var s = Art.Scenery;
        // Listed from the ground up. The loop tile appears twice so that its top edge is also
        // compared with its own bottom edge, as happens when it repeats.
        var tiles = new[] { s.SkyPad, s.SkyUpper, s.SkyDeep, s.SpaceLoop, s.SpaceLoop };
        for (var i = 1; i < tiles.Length; i++)
        {
            var top = RowMean(tiles[i - 1], (int)tiles[i - 1].Rect.Height - 1);
            var bottom = RowMean(tiles[i], 0);
            // Row means are on a 0 to 1 scale, so 0.03 is tight: a difference of 4 out of 255 in
            // all three channels gives about 0.027 and passes, while 5 gives about 0.034 and
            // fails.
            Assert.True(Vector3.Distance(top, bottom) < 0.03f, $"{tiles[i - 1].Name} does not meet {tiles[i].Name}");
        }

        Assert.Equal(s.SkyPad.Size, s.SkyUpper.Size);
        Assert.True(s.SkyPad.Size.Y > 10f, "the tiles must be taller than the distance at which they are moved up");
    }

    [Fact]
    public void The_tap_rings_are_white_outlined_and_the_outer_one_is_about_260_pixels_across()
    {
        var ring = Art.Ui.TapOuterRing;
        // Half the height picks the row through the middle, where the ring is at its widest.
        var row = Row(ring, (int)(ring.Rect.Height / 2));
        var white = row.Select((p, x) => (p, x)).Where(t => t.p.R > 240 && t.p.G > 240 && t.p.B > 240 && t.p.A > 240).Select(t => t.x).ToList();
        // Blue is left unchecked, so a dark navy outline counts as dark. The count covers the
        // whole row, both sides of the ring together.
        var dark = row.Count(p => p.A > 240 && p.R < 80 && p.G < 80);

        Assert.InRange(white.Max() - white.Min(), 240, 262);
        Assert.True(dark >= 4, "the ring needs a dark outline on a light sky");
    }

    [Fact]
    public void The_panel_is_the_interface_blue_at_ninety_percent()
    {
        var panel = Art.Ui.Panel;
        var middle = Row(panel.Sprite, (int)(panel.Sprite.Rect.Height / 2))[(int)(panel.Sprite.Rect.Width / 2)];

        // 90 percent of 255 is 229.5, hence an alpha of 230. The colour must come out
        // unpremultiplied, with its full channel values.
        Assert.Equal(new Color32(0x1B, 0x22, 0x50, 230), middle);
        Assert.True(panel.Border.Left >= 32f && panel.Border.Top >= 32f, "the slices must keep the rounded corners whole");
    }

    [Fact]
    public void Sliced_sprites_leave_room_for_their_middle()
    {
        var ui = Art.Ui;
        foreach (var slice in new[] { ui.Panel, ui.PillGold, ui.SpeechBubble, ui.SpeechBubblePlain, ui.NamePlate, ui.SliderTrack, ui.SliderFill, ui.ToggleOn })
        {
            // Strictly less, because borders that add up to the full width would leave no column
            // to stretch.
            Assert.True(slice.Border.Horizontal < slice.Sprite.Rect.Width, $"{slice.Sprite.Name} is all border across");
            Assert.True(slice.Border.Vertical < slice.Sprite.Rect.Height, $"{slice.Sprite.Name} is all border down");
        }
    }

    [Fact]
    public void The_landing_capsule_has_its_thrusters_on_either_side_below_its_turning_point()
    {
        var landing = Art.Landing;

        Assert.True(landing.LeftThrusterExit.X < 0f && landing.LeftThrusterExit.Y < 0f);
        // The X offsets must be exact mirror images, so equal thrust left and right acts at the
        // same distance from the turning point.
        Assert.Equal(-landing.LeftThrusterExit.X, landing.RightThrusterExit.X);
        Assert.Equal(4, landing.ThrusterFlameLeft.Count);
        Assert.Equal(4, landing.ThrusterFlameRight.Count);
        Assert.Equal(7, landing.Capsules.Count);
    }

    /// <summary>
    /// Returns one row of a sprite, left to right, with y = 0 at the sprite's bottom. The texture
    /// stores its top row first, so the row is flipped: in a texture 256 high, a sprite with Rect.Y
    /// = 10 has its bottom row at 256 - 1 - 10 = 245.
    /// </summary>
    private static List<Color32> Row(Sprite sprite, int y)
    {
        var texture = sprite.Texture;
        var row = texture.Height - 1 - ((int)sprite.Rect.Y + y);
        var list = new List<Color32>();
        for (var x = (int)sprite.Rect.X; x < (int)sprite.Rect.XMax; x++)
        {
            list.Add(texture.GetPixel(x, row));
        }

        return list;
    }

    /// <summary>
    /// Lists pixels bottom row first. The order is the same for every sprite, so two sprites of
    /// equal size can be compared index by index.
    /// </summary>
    private static Color32[] Pixels(Sprite sprite)
    {
        var pixels = new List<Color32>();
        for (var y = 0; y < (int)sprite.Rect.Height; y++)
        {
            pixels.AddRange(Row(sprite, y));
        }

        return pixels.ToArray();
    }

    private static Vector3 RowMean(Sprite sprite, int y)
    {
        var row = Row(sprite, y);
        return new Vector3((float)row.Average(p => p.R), (float)row.Average(p => p.G), (float)row.Average(p => p.B)) / 255f;
    }

    /// <summary>The most common colour of the opaque pixels, to 5 bits a channel.</summary>
    private static Vector3 MainColour(Sprite sprite)
    {
        // Dropping the lowest 3 bits groups nearly equal shades, so a soft gradient does not split
        // the main colour into many small groups. Only nearly opaque pixels count, which keeps
        // blended edges out.
        var bin = Pixels(sprite).Where(p => p.A > 250).GroupBy(p => (p.R >> 3, p.G >> 3, p.B >> 3)).MaxBy(g => g.Count())!.Key;
        // Turns a group back into the middle of its range: a channel of 200 falls in bin 25, which
        // becomes 25 * 8 + 4 = 204, then is scaled to 0 to 1 to match the palette.
        return new Vector3((bin.Item1 * 8) + 4, (bin.Item2 * 8) + 4, (bin.Item3 * 8) + 4) / 255f;
    }

    private static bool[] Silhouette(Sprite sprite) => Pixels(sprite).Select(p => p.A > 128).ToArray();

    /// <summary>Shared area over combined area.</summary>
    private static float Overlap(bool[] a, bool[] b)
    {
        // Pairs pixels by index, so the result means something only for drawings of the same size.
        // Identical outlines give 1, separate ones 0.
        var both = a.Zip(b).Count(t => t.First && t.Second);
        var either = a.Zip(b).Count(t => t.First || t.Second);
        return both / (float)either;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
