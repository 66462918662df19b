using System.Numerics;
using Orvane.Engine.Raylib;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art;
using ZorlunLaunch.Desktop.Tests.Display;
using static Raylib_cs.Raylib;
using Color = Orvane.Engine.Rendering.Color;
using Texture2D = Orvane.Engine.Rendering.Texture2D;

namespace ZorlunLaunch.Desktop.Tests;

/// <summary>
/// A kind's figure and rocket sit on a page of their own, so a session uploads only the kind it shows.
/// Moved off the page all kinds shared, a sprite must still draw the same pixels at every size the
/// game draws it: the filter reads texels around it, and its smaller levels are made from blocks that
/// depend on where it sits, so a careless move shows at its edges.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class KindPageTests : IClassFixture<GameWindowFixture>
{
    private static readonly Lazy<GameArt> Art = new(() => GameArt.Build());

    private readonly GameWindowFixture _window;

    public KindPageTests(XvfbDisplay display, GameWindowFixture window)
    {
        _ = display;
        _window = window;
        if (window.Device != null)
        {
            window.EnsureWindowSize(540, 960, () => { BeginDrawing(); EndDrawing(); });
            window.Device.UpdateLetterbox();
        }
    }

    private RaylibGraphicsDevice Device => _window.Device!;

    [Fact]
    public void EachKindHasOnePageOfItsOwnAndNothingElseDrawsFromIt()
    {
        var art = Art.Value;
        var kindPages = art.Atlases.Where(GameArt.IsKindPage).ToList();
        Assert.Equal(art.Characters.Count, kindPages.Count);
        Assert.DoesNotContain(art.SharedAtlases, GameArt.IsKindPage);
        for (int k = 0; k < art.Characters.Count; k++)
        {
            var own = KindSprites(art, k).Select(s => s.Texture).Distinct().ToList();
            var page = Assert.Single(own);
            Assert.Contains(kindPages, p => ReferenceEquals(p.Texture, page));
        }

        // Whatever cuts from a kind's page (module halves too) is that kind's own.
        foreach (var sprite in art.AllSprites)
        {
            var page = kindPages.Find(p => ReferenceEquals(p.Texture, sprite.Texture));
            if (page != null)
            {
                Assert.Contains($"/{page.Name[GameArt.KindPagePrefix.Length..]}/", sprite.Name, StringComparison.Ordinal);
            }
        }
    }

    // Sizes from the default window's far figure (a third of the painted size) to the pad's close-up,
    // upright and turned. The filter's sums round differently where a texel's coordinates are not exact
    // (off-half sizes, turns): a unit of 255 here and there, never more than two.
    [DisplayTheory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void AKindsSpritesDrawTheSamePixelsAsFromThePageAllKindsShared(int kind)
    {
        var art = Art.Value;
        var (characters, rockets) = SharedPages(art);
        var sprites = KindSprites(art, kind).ToList();
        float[] scales = [0.3f, 0.36f, 0.45f, 0.5f, 0.62f, 1f, 1.5f];
        var failures = new List<string>();
        foreach (float turn in new[] { 0f, 0.3f })
        {
            foreach (float scale in scales)
            {
                var before = Draw(sprites, s => s.Name.StartsWith("character/", StringComparison.Ordinal) ? characters[s.Name] : rockets[s.Name], scale, turn);
                var after = Draw(sprites, s => s, scale, turn);
                int differing = 0;
                int worst = 0;
                for (int i = 0; i < before.Length; i++)
                {
                    var (a, b) = (before[i], after[i]);
                    int d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Abs(a.B - b.B));
                    differing += d > 0 ? 1 : 0;
                    worst = Math.Max(worst, d);
                }

                if (worst > 2 || (turn == 0f && scale is 0.5f or 1f && differing > 0))
                {
                    failures.Add($"at scale {scale}, turned {turn}: {differing} pixels differ, by up to {worst}/255");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }

    private static IEnumerable<Sprite> KindSprites(GameArt art, int kind)
    {
        var character = art.Characters[kind];
        var rocket = art.Rockets[kind];
        foreach (var frame in character.IdleFrames.Concat(character.WalkFrames))
        {
            yield return frame;
        }

        yield return rocket.Capsule;
        for (int level = 0; level < rocket.ModuleLevels; level++)
        {
            yield return rocket.Module(level);
        }

        yield return rocket.BoosterLeft;
        yield return rocket.BoosterRight;
    }

    // The two pages every kind shared before, packed as they were: characters kind by kind, then the
    // rockets' parts kind by kind and the shared flames and nozzle, each page tallest first.
    private static (Dictionary<string, Sprite> Characters, Dictionary<string, Sprite> Rockets) SharedPages(GameArt art)
    {
        var characters = new List<Sprite>();
        var rockets = new List<Sprite>();
        for (int k = 0; k < art.Characters.Count; k++)
        {
            var character = art.Characters[k];
            for (int f = 0; f < 4; f++)
            {
                characters.Add(character.IdleFrames[f]);
                characters.Add(character.WalkFrames[f]);
            }

            var rocket = art.Rockets[k];
            rockets.Add(rocket.Capsule);
            for (int level = 0; level < rocket.ModuleLevels; level++)
            {
                rockets.Add(rocket.Module(level));
            }

            rockets.Add(rocket.BoosterLeft);
            rockets.Add(rocket.BoosterRight);
        }

        for (int f = 0; f < 4; f++)
        {
            rockets.Add(art.RocketFlames[f]);
            rockets.Add(art.SmallFlames[f]);
        }

        rockets.Add(art.Nozzle);
        return (Repack("old-characters", 2040, 1320, characters), Repack("old-rockets", 2020, 1856, rockets));
    }

    private static Dictionary<string, Sprite> Repack(string name, int width, int height, List<Sprite> sprites)
    {
        var atlas = new TextureAtlas(name, width, height, 2);
        var order = Enumerable.Range(0, sprites.Count).OrderByDescending(i => (int)sprites[i].Rect.Height).ThenBy(i => i);
        var placed = new Dictionary<string, Sprite>();
        foreach (int i in order)
        {
            var sprite = sprites[i];
            placed[sprite.Name] = atlas.Add(sprite.Name, Cut(sprite), sprite.Pivot, sprite.PixelsPerUnit);
        }

        return placed;
    }

    private static Texture2D Cut(Sprite sprite)
    {
        var page = sprite.Texture;
        int w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        int left = (int)sprite.Rect.X, top = page.Height - (int)sprite.Rect.Y - h;
        var picture = new Texture2D(w, h, sprite.Name);
        for (int y = 0; y < h; y++)
        {
            page.Pixels.AsSpan(((top + y) * page.Width) + left, w).CopyTo(picture.Pixels.AsSpan(y * w, w));
        }

        picture.Apply();
        return picture;
    }

    // The sprites in a grid, each at the scale and turn given, on a dark ground; the frame read back.
    private Color32[] Draw(List<Sprite> sprites, Func<Sprite, Sprite> from, float scale, float turn)
    {
        BeginDrawing();
        Device.BeginFrame();
        Device.Clear(Color.FromHex("#102030"));
        float x = 10f, y = 10f, rowHeight = 0f;
        foreach (var sprite in sprites)
        {
            var drawn = from(sprite);
            float w = sprite.Rect.Width * scale, h = sprite.Rect.Height * scale;
            if (x + w > 530f)
            {
                x = 10f;
                y += rowHeight + 8f;
                rowHeight = 0f;
            }

            var centre = new Vector2(x + (w / 2f), y + (h / 2f));
            var across = new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * (w / 2f);
            var up = new Vector2(-MathF.Sin(turn), MathF.Cos(turn)) * (h / 2f);
            Device.DrawQuad(drawn.Texture, drawn.Uv, centre - across - up, centre + across - up, centre + across + up, centre - across + up, Color.White);
            x += w + 8f;
            rowHeight = Math.Max(rowHeight, h);
        }

        Device.FlushBatch();
        var image = LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).ToArray();
        }
        finally
        {
            UnloadImage(image);
            Device.EndFrame();
            EndDrawing();
        }
    }
}
