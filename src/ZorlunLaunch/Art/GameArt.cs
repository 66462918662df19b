/*
 * Turns a plan of named paint jobs into atlas pages, then hands the sprites out by name and as
 * typed sets for characters, rockets, scenery, interface and landing. Build takes the jobs from
 * Plan, bakes them, packs each group and joins the results; FromAtlases starts from pages that are
 * already packed. Both end in the private constructor, which looks the sprites up through Get,
 * Frames and Sliced. The names tie it together: Plan gives them, while the constructor and
 * HomePlaces spell them out again, so a rename has to be made in each place or the lookup throws.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art.Painting;
using ZorlunLaunch.Identity;

namespace ZorlunLaunch.Art;

/// <summary>
/// Every picture of the game, drawn in code once at start-up into a few atlases and read-only from
/// then on. <see cref="Build"/> paints the pictures side by side on the thread pool and packs them in
/// a fixed order, so two builds give the same pixels. <see cref="Shared"/> is the one the game uses.
/// </summary>
public sealed class GameArt
{
    /// <summary>
    /// Runs once, on the first read of Shared; other threads that ask meanwhile wait for the same
    /// result. If it throws, the Lazy keeps the exception and throws it again on later reads, so a
    /// failed build is not retried.
    /// </summary>
    private static readonly Lazy<GameArt> SharedArt = new(() => ArtCache.InUse ? ArtCache.Shared.Art : Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, Sprite> _byName;

    /// <summary>
    /// The order of the assignments matters. The name table comes first because Get reads it,
    /// Scenery comes before Landing, which borrows a sprite from it, and Rockets comes before the
    /// list of all sprites, which walks through the rockets. A name missing from the table makes
    /// Get throw rather than leave a null behind.
    /// </summary>
    private GameArt(Dictionary<string, Sprite> byName, List<TextureAtlas> atlases, TimeSpan buildTime)
    {
        _byName = byName;
        Atlases = atlases;
        SharedAtlases = atlases.Where(a => !IsKindPage(a)).ToList();
        BuildTime = buildTime;

        Characters = new PerKind<CharacterArt>(type => new CharacterArt(
            type,
            Palette.Character(type),
            Frames($"character/{Key(type)}/idle", 4),
            Frames($"character/{Key(type)}/walk", 4),
            Get($"icon/{Key(type)}")));

        Rockets = new PerKind<RocketArt>(type =>
        {
            // The index is the module's width level, and Plan paints one module for each level
            // under the same number.
            var modules = new Sprite[ModuleShape.Levels];
            for (var level = 0; level < modules.Length; level++)
            {
                modules[level] = Get($"rocket/{Key(type)}/module{level}");
            }

            return new RocketArt(type, Get($"rocket/{Key(type)}/capsule"), modules, Get($"rocket/{Key(type)}/booster-left"), Get($"rocket/{Key(type)}/booster-right"));
        });

        RocketFlames = Frames("flame/module", 4);
        SmallFlames = Frames("flame/small", 4);
        Nozzle = Get("rocket/nozzle");

        // The planet and debris counts come from the same SceneryPainter constants that Plan loops
        // over. The counts of 3 are written out, so a fourth speed line or puff in Plan shows up
        // only when the number here grows too.
        Scenery = new SceneryArt
        {
            SkyPad = Get("sky/pad"),
            SkyUpper = Get("sky/upper"),
            SkyDeep = Get("sky/deep"),
            SpaceLoop = Get("sky/space"),
            CloudsLow = Get("scenery/clouds-low"),
            CloudsHigh = Get("scenery/clouds-high"),
            Hills = Get("scenery/hills"),
            Ground = Get("scenery/ground"),
            StarsFar = Get("stars/far"),
            StarsNear = Get("stars/near"),
            Sparkle = Get("scenery/sparkle"),
            Planets = Frames("scenery/planet", SceneryPainter.PlanetCount),
            SpeedLines = Frames("scenery/speed-line", 3),
            SmokePuffs = Frames("scenery/smoke", 3),
            ExplosionFlash = Get("scenery/explosion-flash"),
            ExplosionRing = Get("scenery/explosion-ring"),
            Fireball = Get("scenery/fireball"),
            Debris = Frames("scenery/debris", SceneryPainter.DebrisCount),
            LaunchPad = Get("scenery/launch-pad"),
            LaunchTower = Get("scenery/launch-tower"),
            Gangway = Get("scenery/gangway"),
            WalkMarker = Get("scenery/walk-marker"),
        };

        // The numbers after a sliced name are the borders, in sprite pixels, that must not
        // stretch: one for all sides, or left, right, top and bottom. They belong to the painted
        // picture, so a change to its corners needs a change here. The bubble with a tail keeps
        // 100 pixels at the left and bottom, where the plain one keeps 56.
        Ui = new UiArt
        {
            Panel = Sliced("ui/panel", 40f),
            LaunchButton = Get("ui/launch"),
            LaunchButtonPressed = Get("ui/launch-pressed"),
            LaunchButtonDisabled = Get("ui/launch-disabled"),
            PillGold = Pill("ui/pill-gold"),
            PillGreen = Pill("ui/pill-green"),
            PillRed = Pill("ui/pill-red"),
            PillBlue = Pill("ui/pill-blue"),
            PillGrey = Pill("ui/pill-grey"),
            TapOuterRing = Get("ui/tap-outer"),
            TapInnerRing = Get("ui/tap-inner"),
            Coin = Get("ui/coin"),
            TrophyGold = Get("ui/trophy-gold"),
            TrophySilver = Get("ui/trophy-silver"),
            TrophyBronze = Get("ui/trophy-bronze"),
            RankBadge = Get("ui/rank-badge"),
            Gear = Get("ui/gear"),
            PointingHand = Get("ui/hand"),
            SpeechBubble = Sliced("ui/speech", 100f, 56f, 56f, 100f),
            SpeechBubblePlain = Sliced("ui/speech-plain", 56f),
            NamePlate = Sliced("ui/name-plate", 44f, 44f, 38f, 38f),
            Close = Get("ui/close"),
            SliderTrack = Sliced("ui/slider-track", 22f, 22f, 19f, 19f),
            SliderFill = Sliced("ui/slider-fill", 22f, 22f, 19f, 19f),
            SliderHandle = Get("ui/slider-handle"),
            Spinner = Get("ui/spinner"),
            RocketIcon = Get("ui/rocket-icon"),
            StarIcon = Get("ui/star-icon"),
            ToggleOn = Sliced("ui/toggle-on", 40f, 40f, 38f, 38f),
            ToggleOff = Sliced("ui/toggle-off", 40f, 40f, 38f, 38f),
            ToggleKnob = Get("ui/toggle-knob"),
            MusicIcon = Get("ui/music"),
            SoundIcon = Get("ui/sound"),
            LeaderboardRow = Sliced("ui/leaderboard-row", 40f),
            LeaderboardRowSelf = Sliced("ui/leaderboard-row-self", 40f),
            LeaderboardPortraits = Enum.GetValues<ZorlunType>().Select(type => Get($"leaderboard/{Key(type)}")).ToArray(),
        };

        // Stars is the very sprite the scenery uses, not a second picture, so Scenery has to be
        // set by now.
        Landing = new LandingArt
        {
            MoonSurface = Get("landing/surface"),
            LandingPad = Get("landing/pad"),
            Stars = Scenery.StarsNear,
            HomePlanet = Get("landing/home-planet"),
            Capsules = new PerKind<Sprite>(type => Get($"landing/{Key(type)}/capsule")),
            EmptyWindow = Get("landing/empty-window"),
            ThrusterFlameLeft = Frames("landing/flame-left", 4),
            ThrusterFlameRight = Frames("landing/flame-right", 4),
        };

        // Copies the named sprites and adds the module halves, which come from RocketArt and have
        // no entry in the name table. Get therefore cannot find a half; it is reached through its
        // rocket.
        var all = new List<Sprite>(_byName.Values);
        foreach (var rocket in Rockets)
        {
            for (var level = 0; level < rocket.ModuleLevels; level++)
            {
                all.Add(rocket.ModuleHalves(level).Left);
                all.Add(rocket.ModuleHalves(level).Right);
            }
        }

        AllSprites = all;
    }

    /// <summary>The game's art, built the first time it is asked for.</summary>
    public static GameArt Shared => SharedArt.Value;

    public PerKind<CharacterArt> Characters { get; }

    public PerKind<RocketArt> Rockets { get; }

    /// <summary>The four drawings of a module's flame (pivot at the root, hanging down), shared by every rocket.</summary>
    public IReadOnlyList<Sprite> RocketFlames { get; }

    /// <summary>The four drawings of the smaller flame under the capsule and the boosters.</summary>
    public IReadOnlyList<Sprite> SmallFlames { get; }

    /// <summary>A lone nozzle (pivot at its top).</summary>
    public Sprite Nozzle { get; }

    public SceneryArt Scenery { get; }

    public UiArt Ui { get; }

    public LandingArt Landing { get; }

    /// <summary>The atlas pages every sprite cuts from.</summary>
    public IReadOnlyList<TextureAtlas> Atlases { get; }

    /// <summary>Every sprite, module halves included.</summary>
    public IReadOnlyList<Sprite> AllSprites { get; }

    /// <summary>How long the build took, painting and packing.</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>The part of <see cref="BuildTime"/> spent painting, before packing.</summary>
    public TimeSpan PaintTime { get; private init; }

    /// <summary>A sprite by its atlas name ("rocket/quibb/module2", "ui/coin").</summary>
    public Sprite Get(string name) =>
        _byName.TryGetValue(name, out var sprite) ? sprite : throw new KeyNotFoundException($"The game's art has no picture named '{name}'.");

    /// <summary>Paints and packs everything; <paramref name="parallel"/> spreads the painting over the thread pool.</summary>
    public static GameArt Build(bool parallel = true)
    {
        var clock = Stopwatch.StartNew();
        var groups = Plan();
        // Flattens the groups into one list for the thread pool. Each job carries its group and
        // its index there, so the picture returns to its planned slot whenever it is finished.
        var jobs = new List<(int Group, int Index, Func<Picture> Paint)>();
        // This order decides only when a picture is painted, not where it is packed. PaintOrder
        // has to give every group exactly once: a group it leaves out would keep null pictures
        // that the packing then meets.
        foreach (var g in PaintOrder(groups))
        {
            for (var i = 0; i < groups[g].Jobs.Count; i++)
            {
                jobs.Add((g, i, groups[g].Jobs[i]));
            }
        }

        // The slots are made in full beforehand and each job writes to its own one, so the
        // parallel loop needs no lock and the finishing order has no effect on the result.
        var painted = new Picture[groups.Count][];
        for (var g = 0; g < groups.Count; g++)
        {
            painted[g] = new Picture[groups[g].Jobs.Count];
        }

        if (parallel)
        {
            // One job at a time in plan order, the big backgrounds first, so no long job starts last.
            var queue = Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering);
            // Baking happens on the worker too, so only finished pictures reach the packing. The
            // jobs run side by side and must not change shared state. A job that throws comes out
            // of here wrapped in an AggregateException, unlike in the serial loop below.
            Parallel.ForEach(queue, job => painted[job.Group][job.Index] = job.Paint().Bake());
        }
        else
        {
            foreach (var (group, index, paint) in jobs)
            {
                painted[group][index] = paint().Bake();
            }
        }

        // Read before the packing starts; the short time spent planning is counted in as well.
        var paintTime = clock.Elapsed;
        // Each group packs into its own pages, so the groups can pack side by side; they are joined in plan order.
        var pages = new List<TextureAtlas>[groups.Count];
        var names = new Dictionary<string, Sprite>[groups.Count];
        // Worked out once, after the painting, because it needs the sizes of the finished
        // pictures. The Pack calls that may run side by side share it.
        var home = HomePlaces(painted.SelectMany(p => p));
        void Pack(int g)
        {
            names[g] = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            // The shared rocket parts and the pages of one kind are packed in step with their home
            // places; the other groups are packed freely. For example, "kind-quibb" is aligned and
            // "ui" is not. The choice hangs on the group's name, so renaming a group can change
            // how it is packed.
            pages[g] = groups[g].Name == "rockets" || groups[g].Name.StartsWith(KindPagePrefix, StringComparison.Ordinal)
                ? AtlasBook.PackAligned(groups[g].Name, painted[g], home, names[g])
                : AtlasBook.Pack(groups[g].Name, painted[g], names[g]);
        }

        if (parallel)
        {
            Parallel.For(0, groups.Count, Pack);
        }
        else
        {
            for (var g = 0; g < groups.Count; g++)
            {
                Pack(g);
            }
        }

        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var atlases = new List<TextureAtlas>();
        // Joins in plan order on one thread, so the order of the pages and names does not depend
        // on which group finished packing first. Names must be unique across the groups, not just
        // within one.
        for (var g = 0; g < groups.Count; g++)
        {
            atlases.AddRange(pages[g]);
            foreach (var (name, sprite) in names[g])
            {
                if (!byName.TryAdd(name, sprite))
                {
                    throw new InvalidOperationException($"Two pictures are named '{name}'.");
                }
            }
        }

        // The elapsed time is read before the constructor runs, so BuildTime covers planning,
        // painting, packing and joining but not the lookups that follow.
        return new GameArt(byName, atlases, clock.Elapsed) { PaintTime = paintTime };
    }

    /// <summary>The art over atlases packed earlier (the cache's); sprites keep the order they were packed in.</summary>
    internal static GameArt FromAtlases(List<TextureAtlas> atlases)
    {
        // Nothing is painted here: BuildTime covers only the indexing of the sprites, and
        // PaintTime stays zero.
        var clock = Stopwatch.StartNew();
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var atlas in atlases)
        {
            foreach (var sprite in atlas.Sprites)
            {
                if (!byName.TryAdd(sprite.Name, sprite))
                {
                    throw new InvalidOperationException($"Two pictures are named '{sprite.Name}'.");
                }
            }
        }

        return new GameArt(byName, atlases, clock.Elapsed);
    }

    /// <summary>
    /// Where the figures and the rockets' parts sat when every kind shared one page of figures and one
    /// of rockets: their own pages keep them in step with those places, so they draw as they did there.
    /// </summary>
    private static Dictionary<string, (int Left, int Top)> HomePlaces(IEnumerable<Picture> painted)
    {
        // Sizes by picture name, compared by exact characters. ToDictionary throws if two pictures
        // share a name.
        var sizes = painted.ToDictionary(p => p.Name, p => (p.Width, p.Height), StringComparer.Ordinal);
        var figures = new List<string>();
        var rockets = new List<string>();
        foreach (var type in Enum.GetValues<ZorlunType>())
        {
            var key = Key(type);
            // The lists are built from the enum and fixed loops rather than from the painted
            // pictures, so the layout gets the same names in the same order each time. Idle and
            // walking frames alternate, as they do in Plan.
            for (var f = 0; f < 4; f++)
            {
                figures.Add($"character/{key}/idle{f}");
                figures.Add($"character/{key}/walk{f}");
            }

            rockets.Add($"rocket/{key}/capsule");
            for (var level = 0; level < ModuleShape.Levels; level++)
            {
                rockets.Add($"rocket/{key}/module{level}");
            }

            rockets.Add($"rocket/{key}/booster-left");
            rockets.Add($"rocket/{key}/booster-right");
        }

        for (var f = 0; f < 4; f++)
        {
            rockets.Add($"flame/module{f}");
            rockets.Add($"flame/small{f}");
        }

        rockets.Add("rocket/nozzle");
        (string, int, int) Sized(string name) => (name, sizes[name].Width, sizes[name].Height);
        // Sized throws for a name that was not painted, so a figure or rocket part dropped from
        // Plan has to go from the lists above as well.
        var places = AtlasBook.Places(figures.Select(Sized).ToList());
        // Rocket parts are laid out on their own, apart from the figures, and then join the same
        // table. Add would throw on a repeated name, but the prefixes keep the two sets distinct.
        foreach (var (name, place) in AtlasBook.Places(rockets.Select(Sized).ToList()))
        {
            places.Add(name, place);
        }

        return places;
    }

    /// <summary>The start of the name of a page that holds one kind's figure and rocket.</summary>
    public const string KindPagePrefix = "kind-";

    // Groups by the size of their pictures, largest first: the backgrounds, then rockets and figures, the interface last.
    private static readonly string[] PaintOrderByName = ["sky", "scenery", "landing", "stars", "rockets"];

    private static IEnumerable<int> PaintOrder(List<Group> groups)
    {
        // FindIndex gives -1 for a name that no group has, and Build would then fail on the index.
        // Names here must match those in Plan; the kinds are found by prefix and need no entry.
        var named = PaintOrderByName.Select(name => groups.FindIndex(g => g.Name == name));
        var kinds = Enumerable.Range(0, groups.Count).Where(g => groups[g].Name.StartsWith(KindPagePrefix, StringComparison.Ordinal));
        return named.Concat(kinds).Append(groups.FindIndex(g => g.Name == "ui"));
    }

    /// <summary>
    /// The pages every session draws, which a window puts on the GPU ahead of their first draw. The
    /// others hold one kind's pictures each and go up when that kind is first drawn.
    /// </summary>
    public IReadOnlyList<TextureAtlas> SharedAtlases { get; }

    /// <summary>Whether <paramref name="atlas"/> holds one kind's figure and rocket only.</summary>
    public static bool IsKindPage(TextureAtlas atlas) => atlas.Name.StartsWith(KindPagePrefix, StringComparison.Ordinal);

    /// <summary>
    /// The name becomes the name of the packed pages and also decides the paint order and the way
    /// of packing. The jobs are delegates, so making a group paints nothing.
    /// </summary>
    private sealed record Group(string Name, List<Func<Picture>> Jobs);

    /// <summary>
    /// Lists what to paint without painting it. A job's place in its list is its slot in Build and
    /// the order in which the packer receives it, so moving a line here can move pictures within
    /// the atlas.
    /// </summary>
    private static List<Group> Plan()
    {
        var kinds = new List<Group>();
        var rockets = new List<Func<Picture>>();
        var landing = new List<Func<Picture>>();
        var ui = new List<Func<Picture>>();
        foreach (var type in Enum.GetValues<ZorlunType>())
        {
            // A session shows one kind's figure and rocket: they share a page of their own, which goes
            // to the GPU only when that kind is drawn.
            var key = Key(type);
            var own = new List<Func<Picture>>();
            for (var f = 0; f < 4; f++)
            {
                // The job runs long after the loop has ended, so it needs its own copy of the
                // number. Capturing f itself would give every job the final value 4, and
                // CharacterPose.Idle(4) throws. The copies in the other loops below are there for
                // the same reason.
                var frame = f;
                own.Add(() => CharacterFrame($"character/{key}/idle{frame}", type, CharacterPose.Idle(frame)));
                own.Add(() => CharacterFrame($"character/{key}/walk{frame}", type, CharacterPose.Walk(frame)));
            }

            // Icons and portraits go to the interface group and the landing capsule to the landing
            // group, not to the kind's own page, so they sit on shared pages even though they are
            // painted per kind.
            ui.Add(() => UiPainter.CharacterIcon($"icon/{key}", type));
            ui.Add(() => UiPainter.LeaderboardPortrait($"leaderboard/{key}", type));
            own.Add(() => RocketPainter.Capsule(type, $"rocket/{key}/capsule"));
            for (var level = 0; level < ModuleShape.Levels; level++)
            {
                var l = level;
                own.Add(() => RocketPainter.Module(type, l, $"rocket/{key}/module{l}"));
            }

            own.Add(() => RocketPainter.Booster(type, left: true, $"rocket/{key}/booster-left"));
            own.Add(() => RocketPainter.Booster(type, left: false, $"rocket/{key}/booster-right"));
            landing.Add(() => LandingPainter.Capsule(type, $"landing/{key}/capsule"));
            // The prefix is what marks the page as one kind's: it makes IsKindPage true, which
            // keeps the page out of SharedAtlases, and it selects the aligned packing.
            kinds.Add(new Group(KindPagePrefix + key, own));
        }

        landing.Add(() => LandingPainter.EmptyWindow("landing/empty-window"));

        for (var f = 0; f < 4; f++)
        {
            var frame = f;
            rockets.Add(() => RocketPainter.Flame(frame, 70f, 210f, $"flame/module{frame}"));
            rockets.Add(() => RocketPainter.Flame(frame, 44f, 130f, $"flame/small{frame}"));
            landing.Add(() => LandingPainter.ThrusterFlame(frame, left: true, $"landing/flame-left{frame}"));
            landing.Add(() => LandingPainter.ThrusterFlame(frame, left: false, $"landing/flame-right{frame}"));
        }

        rockets.Add(() => RocketPainter.NozzlePicture("rocket/nozzle"));

        var sky = new List<Func<Picture>>
        {
            () => SceneryPainter.SkyPad("sky/pad"),
            () => SceneryPainter.SkyUpper("sky/upper"),
            () => SceneryPainter.SkyDeep("sky/deep"),
            () => SceneryPainter.SpaceLoop("sky/space"),
        };

        var stars = new List<Func<Picture>>
        {
            () => SceneryPainter.StarField("stars/far", near: false),
            () => SceneryPainter.StarField("stars/near", near: true),
        };

        // Numbered names such as "scenery/smoke0" are read back through Frames, which counts up
        // from 0, so a series must have no gaps.
        var scenery = new List<Func<Picture>>
        {
            () => SceneryPainter.Clouds("scenery/clouds-low", warm: true),
            () => SceneryPainter.Clouds("scenery/clouds-high", warm: false),
            () => SceneryPainter.Hills("scenery/hills"),
            () => SceneryPainter.Ground("scenery/ground"),
            () => SparklePicture("scenery/sparkle"),
            () => SceneryPainter.SpeedLine("scenery/speed-line0", 420f, 3.2f),
            () => SceneryPainter.SpeedLine("scenery/speed-line1", 320f, 2.6f),
            () => SceneryPainter.SpeedLine("scenery/speed-line2", 220f, 2f),
            () => SceneryPainter.SmokePuff("scenery/smoke0", 11u),
            () => SceneryPainter.SmokePuff("scenery/smoke1", 23u),
            () => SceneryPainter.SmokePuff("scenery/smoke2", 37u),
            () => SceneryPainter.ExplosionFlash("scenery/explosion-flash"),
            () => SceneryPainter.ExplosionRing("scenery/explosion-ring"),
            () => SceneryPainter.Fireball("scenery/fireball"),
            () => SceneryPainter.LaunchPad("scenery/launch-pad"),
            () => SceneryPainter.LaunchTower("scenery/launch-tower"),
            () => SceneryPainter.Gangway("scenery/gangway"),
            () => SceneryPainter.WalkMarker("scenery/walk-marker", Palette.Gold),
        };
        for (var i = 0; i < SceneryPainter.PlanetCount; i++)
        {
            var index = i;
            scenery.Add(() => SceneryPainter.Planet(index, $"scenery/planet{index}"));
        }

        for (var i = 0; i < SceneryPainter.DebrisCount; i++)
        {
            var index = i;
            scenery.Add(() => SceneryPainter.Debris(index, $"scenery/debris{index}"));
        }

        landing.Add(() => LandingPainter.MoonSurface("landing/surface"));
        landing.Add(() => LandingPainter.LandingPad("landing/pad"));
        landing.Add(() => LandingPainter.HomePlanet("landing/home-planet"));

        // Variants of one control come from one painter method with different flags or colours, so
        // a change to PillButton, for instance, shows in all five pills.
        ui.AddRange(
        [
            () => UiPainter.Panel("ui/panel"),
            () => UiPainter.LaunchButton("ui/launch", pressed: false, disabled: false),
            () => UiPainter.LaunchButton("ui/launch-pressed", pressed: true, disabled: false),
            () => UiPainter.LaunchButton("ui/launch-disabled", pressed: false, disabled: true),
            () => UiPainter.PillButton("ui/pill-gold", Palette.Gold),
            () => UiPainter.PillButton("ui/pill-green", Palette.Success),
            () => UiPainter.PillButton("ui/pill-red", Palette.Failure),
            () => UiPainter.PillButton("ui/pill-blue", Palette.AttemptsBlue),
            () => UiPainter.PillButton("ui/pill-grey", Color.FromHex("#7C84AE")),
            () => UiPainter.TapRing("ui/tap-outer", UiPainter.TapOuterDiameter, 18f, Palette.Gold),
            () => UiPainter.TapRing("ui/tap-inner", UiPainter.TapInnerDiameter, 12f, Palette.Gold),
            () => UiPainter.Coin("ui/coin"),
            () => UiPainter.Trophy("ui/trophy-gold", Palette.Gold),
            () => UiPainter.Trophy("ui/trophy-silver", Color.FromHex("#C9CFE0")),
            () => UiPainter.Trophy("ui/trophy-bronze", Color.FromHex("#D98B4E")),
            () => UiPainter.RankBadge("ui/rank-badge"),
            () => UiPainter.Gear("ui/gear"),
            () => UiPainter.PointingHand("ui/hand"),
            () => UiPainter.SpeechBubble("ui/speech", withTail: true),
            () => UiPainter.SpeechBubble("ui/speech-plain", withTail: false),
            () => UiPainter.NamePlate("ui/name-plate"),
            () => UiPainter.Close("ui/close"),
            () => UiPainter.SliderTrack("ui/slider-track"),
            () => UiPainter.SliderFill("ui/slider-fill"),
            () => UiPainter.SliderHandle("ui/slider-handle"),
            () => UiPainter.Spinner("ui/spinner"),
            () => UiPainter.RocketIcon("ui/rocket-icon"),
            () => UiPainter.StarIcon("ui/star-icon"),
            () => UiPainter.ToggleTrack("ui/toggle-on", on: true),
            () => UiPainter.ToggleTrack("ui/toggle-off", on: false),
            () => UiPainter.ToggleKnob("ui/toggle-knob"),
            () => UiPainter.MusicIcon("ui/music"),
            () => UiPainter.SoundIcon("ui/sound"),
            () => UiPainter.LeaderboardRow("ui/leaderboard-row", self: false),
            () => UiPainter.LeaderboardRow("ui/leaderboard-row-self", self: true),
        ]);

        // This order sets the group numbers and, through them, the order of the finished pages:
        // shared ones first, kinds last. The painting follows PaintOrder instead, which finds
        // groups by name.
        return
        [
            new Group("rockets", rockets),
            new Group("sky", sky),
            new Group("stars", stars),
            new Group("scenery", scenery),
            new Group("landing", landing),
            new Group("ui", ui),
            .. kinds,
        ];
    }

    private static Picture CharacterFrame(string name, ZorlunType type, CharacterPose pose)
    {
        // Every frame has the same canvas and the same foot point, and that point is also the
        // pivot, so changing frames does not make the figure jump. At scale 1.42 a figure about
        // 100 units tall takes about 142 of the 216 pixels, which leaves room for the bob, the
        // lean and the swinging arms.
        const int width = 200;
        const int height = 216;
        const float feetY = 16f;
        var painter = new Painter(width, height);
        CharacterPainter.Draw(painter, type, pose, new System.Numerics.Vector2(width * 0.5f, feetY), 1.42f);
        return new Picture(name, painter, new System.Numerics.Vector2(width * 0.5f, feetY), CharacterArt.PixelsPerUnit);
    }

    private static Picture SparklePicture(string name)
    {
        var painter = new Painter(64, 64);
        SceneryPainter.Sparkle(painter, new System.Numerics.Vector2(32f, 32f), 12f, 1f);
        return new Picture(name, painter, new System.Numerics.Vector2(32f, 32f), SceneryPainter.PixelsPerUnit);
    }

    private static string Key(ZorlunType type) => type.ToString().ToLowerInvariant();

    /// <summary>
    /// Reads a numbered series in order: "flame/small" with a count of 4 gives "flame/small0" to
    /// "flame/small3". A missing number throws in Get.
    /// </summary>
    private Sprite[] Frames(string prefix, int count)
    {
        var frames = new Sprite[count];
        for (var i = 0; i < count; i++)
        {
            frames[i] = Get(prefix + i.ToString(CultureInfo.InvariantCulture));
        }

        return frames;
    }

    /// <summary>
    /// The borders shared by the five pill colours, which come from one painter method. The bottom
    /// one is 10 pixels thicker than the top.
    /// </summary>
    private NineSlice Pill(string name) => Sliced(name, 64f, 64f, 62f, 72f);

    private NineSlice Sliced(string name, float all) => new(Get(name), RectOffset.All(all));

    /// <summary>
    /// The sides come in the order left, right, top, bottom, so four numbers swapped by mistake
    /// still compile.
    /// </summary>
    private NineSlice Sliced(string name, float left, float right, float top, float bottom) => new(Get(name), new RectOffset(left, right, top, bottom));
}
