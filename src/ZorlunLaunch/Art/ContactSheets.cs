/*
 * Composes seven picture sheets from the finished art and saves them as PNG files. WriteAll asks
 * one private method per sheet for a Painter, and writes files only once the whole set is painted.
 * The sheet methods put sprites at chosen pixel positions with y up, through Place for whole
 * sprites, PlaceSliced for stretchable ones and Stack for a complete rocket. Nothing sorts the
 * drawing, so the order of the calls is the depth order: what is drawn later covers what came
 * before.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Art.Painting;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Art;

/// <summary>
/// Lays the game's art out on big pictures to look at: every character frame, the rockets stacked and
/// burning, the scenery and a launch site, the interface pieces and the landing site. Written as PNG
/// files by <see cref="WriteAll"/>; the sprites are drawn from their atlases, so what shows here is
/// what the game draws.
/// </summary>
public static class ContactSheets
{
    private static readonly Color Backdrop = Color.FromHex("#20243F");

    /// <summary>Writes characters.png, rockets.png, scenery.png, launch-site.png, flight.png, ui.png and landing.png into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> WriteAll(GameArt art, string folder)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        // Filling this array runs the seven sheet methods one after another, so the painters are
        // in memory together and an exception while painting leaves no new file behind. Each name
        // becomes both the texture's name and the file's.
        var sheets = new (string Name, Painter Sheet)[]
        {
            ("characters", Characters(art)),
            ("rockets", Rockets(art)),
            ("scenery", Scenery(art)),
            ("launch-site", LaunchSite(art)),
            ("flight", Flight(art)),
            ("ui", Interface(art)),
            ("landing", Landing(art)),
        };
        var paths = new List<string>();
        foreach (var (name, sheet) in sheets)
        {
            var path = Path.Combine(folder, name + ".png");
            PngWriter.Write(sheet.ToTexture(name), path);
            paths.Add(path);
        }

        return paths;
    }

    /// <summary>Draws a sprite with its pivot at <paramref name="at"/> (sheet pixels, y up), scaled.</summary>
    public static void Place(Painter sheet, Sprite sprite, Vector2 at, float scale = 1f, bool flipX = false, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        ArgumentNullException.ThrowIfNull(sprite);
        var size = sprite.Rect.Size * scale;
        // The pivot is a fraction of the sprite's size. Mirroring moves it to the other side, 0.3
        // becoming 0.7, so the same spot of the picture still lands on the given point.
        var pivot = flipX ? new Vector2(1f - sprite.Pivot.X, sprite.Pivot.Y) : sprite.Pivot;
        // Works back from the pivot to the lower left corner: a sprite 200 by 100 with its pivot
        // at (0.5, 0.1), placed at (300, 50) at scale 1, gets the corner (200, 40).
        var corner = at - (pivot * size);
        // At natural size the corner is rounded to a whole pixel and no target size is needed;
        // scaled or mirrored sprites go to a rectangle that may start between pixels.
        if (scale == 1f && !flipX)
        {
            sheet.DrawImage(sprite.Texture, sprite.Rect, (int)MathF.Round(corner.X), (int)MathF.Round(corner.Y), opacity);
            return;
        }

        sheet.DrawImage(sprite.Texture, sprite.Rect, new Rect(corner.X, corner.Y, size.X, size.Y), flipX, opacity);
    }

    /// <summary>Draws a sliced sprite over <paramref name="target"/>: corners kept, edges and middle stretched.</summary>
    public static void PlaceSliced(Painter sheet, NineSlice slice, Rect target)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        ArgumentNullException.ThrowIfNull(slice);
        var r = slice.Sprite.Rect;
        var b = slice.Border;
        Span<float> sx = [r.X, r.X + b.Left, r.XMax - b.Right, r.XMax];
        Span<float> sy = [r.Y, r.Y + b.Bottom, r.YMax - b.Top, r.YMax];
        // The sprite's cut lines carried over to the sheet. Borders keep their pixel size, so the
        // middle takes up the difference: a 40 pixel border on a target from x = 60, 900 wide,
        // gives 60, 100, 920 and 960. The target must be at least as wide and as tall as its two
        // borders together, or the middle lines cross and a piece gets a negative size.
        Span<float> tx = [target.X, target.X + b.Left, target.XMax - b.Right, target.XMax];
        Span<float> ty = [target.Y, target.Y + b.Bottom, target.YMax - b.Top, target.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = new Rect(sx[column], sy[row], sx[column + 1] - sx[column], sy[row + 1] - sy[row]);
                var place = new Rect(tx[column], ty[row], tx[column + 1] - tx[column], ty[row + 1] - ty[row]);
                sheet.DrawImage(slice.Sprite.Texture, source, place);
            }
        }
    }

    /// <summary>
    /// One row per kind: four idle frames, four walking frames and the icon make the nine columns.
    /// The height has room for seven rows, so another kind needs a taller sheet.
    /// </summary>
    private static Painter Characters(GameArt art)
    {
        const int cell = 220;
        var sheet = new Painter(cell * 9, cell * 7);
        sheet.Clear(Paint.Vertical(0f, Palette.Mix(Palette.SkyPad, Palette.HorizonGlow, 0.25f), sheet.Height, Palette.SkyPad));
        for (var t = 0; t < art.Characters.Count; t++)
        {
            var character = art.Characters[t];
            // Counts down because y runs upwards: with seven kinds the first gets the highest row,
            // y = 1320, and the last y = 0.
            var y = (art.Characters.Count - 1 - t) * cell;
            for (var f = 0; f < 8; f++)
            {
                var frame = f < 4 ? character.IdleFrames[f] : character.WalkFrames[f - 4];
                Place(sheet, frame, new Vector2((f * cell) + (cell * 0.5f), y + 14f));
            }

            Place(sheet, character.Icon, new Vector2((8 * cell) + (cell * 0.5f), y + (cell * 0.5f)));
        }

        return sheet;
    }

    private static Painter Rockets(GameArt art)
    {
        var sheet = new Painter(2560, 2100);
        sheet.Clear(Paint.Vertical(0f, Palette.SkyPad, sheet.Height, Palette.SkyHigh));
        var frame = 0;
        for (var t = 0; t < art.Rockets.Count; t++)
        {
            var rocket = art.Rockets[t];
            // Two modules for the first kind, three for the second and so on, so the sheet shows
            // stacks of different heights. Boosters come in at six modules, which is the fifth
            // kind.
            var count = 2 + t;
            var x = 190f + (t * 360f);
            Stack(sheet, art, rocket, count, new Vector2(x, 380f), 1f, frame++, boosters: count >= 6);
        }

        // Parts of one rocket, and the flames.
        var quibb = art.Rockets[ZorlunType.Quibb];
        var px = 120f;
        for (var level = 0; level < quibb.ModuleLevels; level++)
        {
            Place(sheet, quibb.Module(level), new Vector2(px, 120f));
            px += quibb.Module(level).Rect.Width + 20f;
        }

        var halves = quibb.ModuleHalves(3);
        Place(sheet, halves.Left, new Vector2(px + 140f, 120f));
        Place(sheet, halves.Right, new Vector2(px + 200f, 120f));
        px += 380f;
        Place(sheet, quibb.BoosterLeft, new Vector2(px, 120f));
        Place(sheet, quibb.BoosterRight, new Vector2(px + 90f, 120f));
        px += 180f;
        // The loop counts the large flames and uses the same index for the small ones, so both
        // lists need the same length; the art loads four of each.
        for (var f = 0; f < art.RocketFlames.Count; f++)
        {
            Place(sheet, art.RocketFlames[f], new Vector2(px + (f * 110f), 300f));
            Place(sheet, art.SmallFlames[f], new Vector2(px + (f * 110f), 110f));
        }

        Place(sheet, art.Nozzle, new Vector2(px + 480f, 200f));
        return sheet;
    }

    /// <summary>A whole rocket of <paramref name="count"/> modules standing at <paramref name="foot"/>, its lowest flame burning.</summary>
    private static void Stack(Painter sheet, GameArt art, RocketArt rocket, int count, Vector2 foot, float scale, int flameFrame, bool boosters)
    {
        // Heights of the joints, counted from the top: heights[i] is the top of module i and
        // heights[i + 1] its foot. Module 0 is the highest, so heights[count] is the rocket's foot
        // and heights[0] the seat of the capsule.
        var heights = new float[count + 1];
        heights[count] = foot.Y;
        // Runs from the bottom up because each joint rests on the one below. Two bodies of 1 unit,
        // 100 pixels each at scale 1, on a foot at 380 give the joints 380, 480 and 580.
        for (var i = count - 1; i >= 0; i--)
        {
            heights[i] = heights[i + 1] + (ModuleShape.For(ModuleShape.WidthLevelFor(i, count)).BodyHeight * 100f * scale);
        }

        // The lowest module has the index count - 1, so a stack needs at least one module. Its
        // shape decides where the flames come out and how far apart the boosters stand.
        var bottomShape = ModuleShape.For(ModuleShape.WidthLevelFor(count - 1, count));
        foreach (var exit in bottomShape.NozzleExits)
        {
            // Flames come first so that the bodies drawn later cover their roots. The remainder
            // lets the caller pass a running number: 6 picks drawing 2 of four.
            Place(sheet, art.RocketFlames[flameFrame % art.RocketFlames.Count], foot + (exit * 100f * scale), scale);
        }

        if (boosters)
        {
            // Half the body's width plus 0.2 units, in pixels: a body 1.6 units wide puts the
            // boosters 100 pixels to either side at scale 1.
            var offset = ((bottomShape.BodyWidth * 0.5f) + 0.2f) * 100f * scale;
            // The booster flames take the two drawings after the main flame's, so the three
            // differ: main drawing 3 gives 0 and 1 here. The flame shrinks to 0.8, but its root
            // follows the booster at the full scale.
            Place(sheet, art.SmallFlames[(flameFrame + 1) % 4], new Vector2(foot.X - offset, foot.Y) + (RocketArt.BoosterNozzleExit * 100f * scale), scale * 0.8f);
            Place(sheet, art.SmallFlames[(flameFrame + 2) % 4], new Vector2(foot.X + offset, foot.Y) + (RocketArt.BoosterNozzleExit * 100f * scale), scale * 0.8f);
            Place(sheet, rocket.BoosterLeft, new Vector2(foot.X - offset, foot.Y), scale);
            Place(sheet, rocket.BoosterRight, new Vector2(foot.X + offset, foot.Y), scale);
        }

        // The capsule stands on the highest joint and is drawn before the modules, so the top
        // module covers it where they overlap.
        Place(sheet, rocket.Capsule, new Vector2(foot.X, heights[0]), scale);
        for (var i = 0; i < count; i++)
        {
            // The sprite's level comes from the same WidthLevelFor call as the body height above;
            // if the two differed, the modules would not meet at the joints.
            Place(sheet, rocket.Module(ModuleShape.WidthLevelFor(i, count)), new Vector2(foot.X, heights[i + 1]), scale);
        }
    }

    private static Painter Scenery(GameArt art)
    {
        var s = art.Scenery;
        var sheet = new Painter(2600, 2000);
        sheet.Clear(Backdrop);

        // The sky tiles, stacked as they meet, at half size.
        var tiles = new[] { s.SkyPad, s.SkyUpper, s.SkyDeep, s.SpaceLoop };
        var y = 20f;
        foreach (var tile in tiles)
        {
            // At half size a tile takes up half its height, and a quarter of its height is the
            // middle of that slot: a tile 960 tall sits 240 above y, and the next one starts at y
            // + 480.
            Place(sheet, tile, new Vector2(180f, y + (tile.Rect.Height * 0.25f)), 0.5f);
            y += tile.Rect.Height * 0.5f;
        }

        Place(sheet, s.StarsFar, new Vector2(600f, 1700f), 0.5f);
        Place(sheet, s.StarsNear, new Vector2(600f, 1160f), 0.5f);
        Place(sheet, s.CloudsLow, new Vector2(1330f, 1820f), 0.9f);
        Place(sheet, s.CloudsHigh, new Vector2(1330f, 1450f), 0.9f);
        Place(sheet, s.Hills, new Vector2(1330f, 1000f), 0.9f);
        Place(sheet, s.Ground, new Vector2(1330f, 900f), 0.9f);

        var px = 880f;
        foreach (var planet in s.Planets)
        {
            Place(sheet, planet, new Vector2(px + (planet.Rect.Width * 0.4f), 580f), 0.8f);
            px += planet.Rect.Width * 0.8f;
        }

        px = 900f;
        foreach (var line in s.SpeedLines)
        {
            Place(sheet, line, new Vector2(px, 250f));
            px += 30f;
        }

        px += 60f;
        foreach (var puff in s.SmokePuffs)
        {
            Place(sheet, puff, new Vector2(px + 110f, 300f));
            px += 230f;
        }

        Place(sheet, s.ExplosionFlash, new Vector2(px + 180f, 220f));
        Place(sheet, s.ExplosionRing, new Vector2(px + 560f, 220f));
        Place(sheet, s.Fireball, new Vector2(px + 880f, 220f));
        px = 900f;
        foreach (var piece in s.Debris)
        {
            Place(sheet, piece, new Vector2(px + 50f, 60f));
            px += 110f;
        }

        Place(sheet, s.Sparkle, new Vector2(px + 60f, 60f));
        Place(sheet, s.WalkMarker, new Vector2(px + 180f, 60f));
        return sheet;
    }

    /// <summary>The opening view: sky, hills, ground, pad and tower, a rocket, the gangway and the character on the pad.</summary>
    private static Painter LaunchSite(GameArt art)
    {
        var s = art.Scenery;
        var sheet = new Painter(1080, 1920);
        const float unit = 100f;
        Place(sheet, s.SkyPad, new Vector2(540f, 960f), 2f);
        Place(sheet, s.CloudsHigh, new Vector2(540f, 1560f));
        Place(sheet, s.Hills, new Vector2(540f, 300f));
        Place(sheet, s.CloudsLow, new Vector2(700f, 560f), 0.8f, opacity: 0.9f);
        Place(sheet, s.Ground, new Vector2(540f, 320f));
        // The point from which the pad, smoke, rocket, gangway, marker and character are placed,
        // so moving it moves them together. The tower and the ground have fixed places of their
        // own.
        var deck = new Vector2(450f, 320f + SceneryPainter.PadDeck - 40f);
        Place(sheet, s.LaunchTower, new Vector2(860f, 300f));
        Place(sheet, s.LaunchPad, deck);
        Place(sheet, s.SmokePuffs[0], deck + new Vector2(-230f, 40f), opacity: 0.9f);
        Place(sheet, s.SmokePuffs[1], deck + new Vector2(230f, 30f), opacity: 0.9f);
        var rocket = art.Rockets[ZorlunType.Fennow];
        // The foot of a stack is the bottom of its lowest body, so it is lifted by the nozzle
        // height to leave room for the nozzles above the deck.
        Stack(sheet, art, rocket, 4, deck + new Vector2(0f, RocketPainter.NozzleHeight), 1f, 1, boosters: false);
        Place(sheet, s.Gangway, deck + new Vector2(-unit * 4.6f, unit * 5.2f));
        Place(sheet, s.WalkMarker, deck + new Vector2(-unit * 3.1f, 6f));
        Place(sheet, art.Characters[ZorlunType.Fennow].IdleFrames[0], deck + new Vector2(-unit * 2.6f, 0f));
        return sheet;
    }

    /// <summary>Mid-flight on the day sky and in deep space: speed lines, a planet, the rocket burning and the tap rings.</summary>
    private static Painter Flight(GameArt art)
    {
        var s = art.Scenery;
        var sheet = new Painter(2160, 1920);
        Place(sheet, s.SkyUpper, new Vector2(540f, 960f), 2f);
        Place(sheet, s.SpaceLoop, new Vector2(1620f, 960f), 2f);
        Place(sheet, s.StarsNear, new Vector2(1620f, 1400f));
        Place(sheet, s.CloudsHigh, new Vector2(540f, 300f), 0.8f, opacity: 0.8f);
        Place(sheet, s.Planets[0], new Vector2(1900f, 1500f), 0.9f);
        Place(sheet, s.Planets[3], new Vector2(260f, 1600f));
        for (var i = 0; i < 7; i++)
        {
            var line = s.SpeedLines[i % s.SpeedLines.Count];
            Place(sheet, line, new Vector2(120f + (i * 300f), 400f + ((i * 397) % 1000)));
        }

        Stack(sheet, art, art.Rockets[ZorlunType.Zintra], 3, new Vector2(540f, 500f), 1f, 2, boosters: false);
        Stack(sheet, art, art.Rockets[ZorlunType.Ulmara], 2, new Vector2(1620f, 500f), 1f, 3, boosters: false);
        foreach (var x in new[] { 260f, 820f, 1340f, 1900f })
        {
            Place(sheet, art.Ui.TapOuterRing, new Vector2(x, 1150f));
            Place(sheet, art.Ui.TapInnerRing, new Vector2(x, 1150f));
        }

        return sheet;
    }

    /// <summary>
    /// The groups run down the sheet from the leaderboard at the top to the speech display at the
    /// bottom. The leaderboard pictures may be null, and their places then stay empty.
    /// </summary>
    private static Painter Interface(GameArt art)
    {
        var ui = art.Ui;
        var sheet = new Painter(1600, 2100);
        sheet.Clear(Paint.Vertical(0f, Palette.SkyHigh, sheet.Height, Palette.SkyPad));

        // The leaderboard: a row plate, the player's own, and every kind's portrait.
        if (ui.LeaderboardRow is { } row && ui.LeaderboardRowSelf is { } self)
        {
            PlaceSliced(sheet, ui.Panel, new Rect(40f, 1790f, 1520f, 290f));
            PlaceSliced(sheet, row, new Rect(70f, 1940f, 700f, 120f));
            PlaceSliced(sheet, self, new Rect(830f, 1940f, 700f, 120f));
            Place(sheet, ui.TrophyGold, new Vector2(130f, 2000f), 0.5f);
            Place(sheet, ui.TrophySilver, new Vector2(890f, 2000f), 0.5f);
        }

        if (ui.LeaderboardPortraits is { } portraits)
        {
            for (var t = 0; t < portraits.Count; t++)
            {
                Place(sheet, portraits[t], new Vector2(200f + (t * 190f), 1860f));
            }
        }

        // A panel like the score card, with a title plate, pills and a slider.
        PlaceSliced(sheet, ui.Panel, new Rect(60f, 900f, 900f, 840f));
        // Taking the height from the sprite means only the width stretches; the pills and the
        // slider do the same. From x = 310 and 400 wide, the plate is centred on the panel's
        // middle at 510.
        PlaceSliced(sheet, ui.NamePlate, new Rect(310f, 1640f, 400f, ui.NamePlate.Sprite.Rect.Height));
        PlaceSliced(sheet, ui.PillGreen, new Rect(120f, 940f, 360f, ui.PillGreen.Sprite.Rect.Height));
        PlaceSliced(sheet, ui.PillGold, new Rect(540f, 940f, 360f, ui.PillGold.Sprite.Rect.Height));
        PlaceSliced(sheet, ui.SliderTrack, new Rect(160f, 1160f, 560f, ui.SliderTrack.Sprite.Rect.Height));
        PlaceSliced(sheet, ui.SliderFill, new Rect(160f, 1160f, 360f, ui.SliderFill.Sprite.Rect.Height));
        Place(sheet, ui.SliderHandle, new Vector2(520f, 1180f));
        Place(sheet, ui.MusicIcon, new Vector2(100f + 690f, 1180f));
        PlaceSliced(sheet, ui.ToggleOn, new Rect(160f, 1260f, 140f, 80f));
        // The knob sits 40 pixels in from the right end when on and from the left end when off:
        // 160 + 140 - 40 = 260, and 340 + 40 = 380.
        Place(sheet, ui.ToggleKnob, new Vector2(260f, 1300f));
        PlaceSliced(sheet, ui.ToggleOff, new Rect(340f, 1260f, 140f, 80f));
        Place(sheet, ui.ToggleKnob, new Vector2(380f, 1300f));
        Place(sheet, ui.SoundIcon, new Vector2(560f, 1300f));
        Place(sheet, ui.TrophyGold, new Vector2(220f, 1480f));
        Place(sheet, ui.TrophySilver, new Vector2(420f, 1480f));
        Place(sheet, ui.TrophyBronze, new Vector2(620f, 1480f));
        Place(sheet, ui.RankBadge, new Vector2(820f, 1480f));
        Place(sheet, ui.Close, new Vector2(930f, 1710f));

        // The launch buttons, tap rings and small icons.
        Place(sheet, ui.LaunchButton, new Vector2(1230f, 1560f));
        Place(sheet, ui.LaunchButtonPressed, new Vector2(1230f, 1160f));
        Place(sheet, ui.LaunchButtonDisabled, new Vector2(1230f, 760f));
        Place(sheet, ui.RocketIcon, new Vector2(1230f, 1560f));
        Place(sheet, ui.TapOuterRing, new Vector2(240f, 700f));
        Place(sheet, ui.TapInnerRing, new Vector2(240f, 700f));
        Place(sheet, ui.TapOuterRing, new Vector2(580f, 700f));
        Place(sheet, ui.Coin, new Vector2(800f, 760f));
        Place(sheet, ui.StarIcon, new Vector2(800f, 640f));
        Place(sheet, ui.Gear, new Vector2(920f, 760f));
        Place(sheet, ui.Spinner, new Vector2(920f, 640f));
        Place(sheet, ui.PointingHand, new Vector2(640f, 620f));

        // The speech display: icon, name plate, bubble.
        Place(sheet, art.Characters[ZorlunType.Quibb].Icon, new Vector2(160f, 280f));
        PlaceSliced(sheet, ui.NamePlate, new Rect(70f, 120f, 180f, ui.NamePlate.Sprite.Rect.Height));
        PlaceSliced(sheet, ui.SpeechBubble, new Rect(220f, 220f, 620f, 260f));
        PlaceSliced(sheet, ui.SpeechBubblePlain, new Rect(900f, 220f, 300f, 200f));
        PlaceSliced(sheet, ui.PillRed, new Rect(900f, 60f, 300f, ui.PillRed.Sprite.Rect.Height));
        PlaceSliced(sheet, ui.PillBlue, new Rect(1240f, 60f, 300f, ui.PillBlue.Sprite.Rect.Height));
        PlaceSliced(sheet, ui.PillGrey, new Rect(1240f, 240f, 300f, ui.PillGrey.Sprite.Rect.Height));
        for (var t = 0; t < art.Characters.Count; t++)
        {
            Place(sheet, art.Characters[t].Icon, new Vector2(1010f + (t * 86f), 480f), 0.45f);
        }

        return sheet;
    }

    private static Painter Landing(GameArt art)
    {
        var l = art.Landing;
        var sheet = new Painter(1920, 1920);
        sheet.Clear(Palette.DeepSpace);
        Place(sheet, l.Stars, new Vector2(512f, 1400f));
        Place(sheet, l.Stars, new Vector2(1536f, 1400f));
        Place(sheet, l.HomePlanet, new Vector2(1500f, 1600f));
        Place(sheet, l.MoonSurface, new Vector2(640f, 0f));
        Place(sheet, l.MoonSurface, new Vector2(1920f, 0f));
        var deck = new Vector2(640f, LandingPainter.SurfaceTop - 20f);
        Place(sheet, l.LandingPad, deck);
        var capsule = new Vector2(640f, 900f);
        // The thruster exits are offsets from the capsule's pivot in units, hence the factor 100.
        // The flames go on before the capsule, which then covers their roots.
        var left = capsule + (l.LeftThrusterExit * 100f);
        var right = capsule + (l.RightThrusterExit * 100f);
        Place(sheet, l.ThrusterFlameLeft[0], left);
        Place(sheet, l.ThrusterFlameRight[2], right);
        Place(sheet, l.Capsules[ZorlunType.Pellam], capsule);
        Place(sheet, art.Characters[ZorlunType.Pellam].WalkFrames[0], deck + new Vector2(330f, 0f));
        for (var t = 0; t < l.Capsules.Count; t++)
        {
            // Four capsules to a row, filled from the left. The whole-number division picks the
            // row: capsule 5 gets column 1 of row 1, at (1370, 770).
            Place(sheet, l.Capsules[t], new Vector2(1180f + ((t % 4) * 190f), 1100f - ((t / 4) * 330f)), 0.66f);
        }

        for (var f = 0; f < 4; f++)
        {
            Place(sheet, l.ThrusterFlameLeft[f], new Vector2(1200f + (f * 170f), 560f));
            Place(sheet, l.ThrusterFlameRight[f], new Vector2(1260f + (f * 170f), 560f));
        }

        return sheet;
    }
}
