using System.Diagnostics;
using System.Globalization;
using Orvane.Engine.Audio;
using Orvane.Engine.Audio.Synth;
using static ZorlunLaunch.Art.SoundKit;

namespace ZorlunLaunch.Art;

/// <summary>
/// Every sound of the game, synthesised into clips once at start-up: five music tracks (loops that
/// repeat without a seam), the rocket's engine loops, the landing thrust and the effects. Music peaks
/// well below the effects so effects always sit on top. <see cref="Build"/> renders the clips side by
/// side and always gives the same samples; <see cref="Shared"/> is the set the game uses.
/// </summary>
public sealed class GameSounds
{
    /// <summary>Verdict levels of a successful touch, 0 (just made it) to 5 (perfect).</summary>
    public const int VerdictLevels = 6;

    private static readonly Lazy<GameSounds> SharedSounds = new(() => ArtCache.InUse ? ArtCache.Shared.Sounds : Build(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, AudioClip> _clips;

    private GameSounds(Dictionary<string, AudioClip> clips, TimeSpan buildTime)
    {
        _clips = clips;
        BuildTime = buildTime;
        var success = new AudioClip[VerdictLevels];
        for (var v = 0; v < VerdictLevels; v++)
        {
            success[v] = clips["tap-success-" + v.ToString(CultureInfo.InvariantCulture)];
        }

        TapSuccess = success;
        var all = new List<AudioClip>();
        foreach (var name in Order)
        {
            all.Add(clips[name]);
        }

        All = all;
    }

    public static GameSounds Shared => SharedSounds.Value;

    /// <summary>A rising arpeggio for the opening view (loops).</summary>
    public AudioClip TrackIntro => _clips["track-intro"];

    /// <summary>A calm loop for the menu.</summary>
    public AudioClip TrackMenu => _clips["track-menu"];

    /// <summary>A driving loop for the flight.</summary>
    public AudioClip TrackFlight => _clips["track-flight"];

    /// <summary>A slower, tense loop for the landing.</summary>
    public AudioClip TrackLanding => _clips["track-landing"];

    /// <summary>A short fanfare running into a cheerful loop for the score (the fanfare comes round again with the loop).</summary>
    public AudioClip TrackScore => _clips["track-score"];

    /// <summary>The engine catching with a burst, then rumbling (loops).</summary>
    public AudioClip EngineStart => _clips["engine-start"];

    /// <summary>The steady roar of the climb (loops).</summary>
    public AudioClip EngineNormal => _clips["engine-normal"];

    /// <summary>A roar that swells upwards (loops).</summary>
    public AudioClip EngineSpeedUp => _clips["engine-speed-up"];

    /// <summary>The landing capsule's thrusters while a touch is held (loops).</summary>
    public AudioClip LandingEngine => _clips["landing-engine"];

    /// <summary>The bright blip of a successful touch, one per verdict level, higher and fuller as the verdict gets better.</summary>
    public IReadOnlyList<AudioClip> TapSuccess { get; }

    public AudioClip TapFail => _clips["tap-fail"];

    /// <summary>A clunk and a hiss as a module lets go.</summary>
    public AudioClip ModuleReleased => _clips["module-released"];

    /// <summary>The launch button being pressed.</summary>
    public AudioClip LaunchPress => _clips["launch-press"];

    /// <summary>A tick for every count of the countdown.</summary>
    public AudioClip CountDown => _clips["countdown"];

    public AudioClip Explosion => _clips["explosion"];

    /// <summary>A sparkle for a bought upgrade.</summary>
    public AudioClip Upgrade => _clips["upgrade"];

    public AudioClip ButtonClick => _clips["button-click"];

    public AudioClip MessageNormal => _clips["message-normal"];

    public AudioClip MessageCountdown => _clips["message-countdown"];

    public AudioClip MessageTap => _clips["message-tap"];

    public AudioClip ScoreFly => _clips["score-fly"];

    public AudioClip ScoreLanding => _clips["score-landing"];

    public AudioClip ScoreTotal => _clips["score-total"];

    public AudioClip ScoreMoney => _clips["score-money"];

    /// <summary>Every clip, tracks first.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>How long <see cref="Build"/> took.</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>The blip for a verdict level, clamped into 0..5.</summary>
    public AudioClip TapSuccessFor(int verdict) => TapSuccess[Math.Clamp(verdict, 0, VerdictLevels - 1)];

    /// <summary>The blip of a speech message type (0 normal, 1 countdown, 2 touch), or none for any other.</summary>
    public AudioClip? Message(int messageType) => messageType switch
    {
        0 => MessageNormal,
        1 => MessageCountdown,
        2 => MessageTap,
        _ => null,
    };

    /// <summary>The counting tick of a score counter (0 flight, 1 landing, 2 total, 3 money), or none for any other.</summary>
    public AudioClip? ScoreTick(int scoreType) => scoreType switch
    {
        0 => ScoreFly,
        1 => ScoreLanding,
        2 => ScoreTotal,
        3 => ScoreMoney,
        _ => null,
    };

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"The game has no sound named '{name}'.");

    public static GameSounds Build(bool parallel = true)
    {
        var clock = Stopwatch.StartNew();
        var recipes = Recipes();
        var made = new AudioClip[recipes.Count];
        if (parallel)
        {
            Parallel.For(0, recipes.Count, i => made[i] = recipes[i].Make());
        }
        else
        {
            for (var i = 0; i < recipes.Count; i++)
            {
                made[i] = recipes[i].Make();
            }
        }

        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (var i = 0; i < recipes.Count; i++)
        {
            clips.Add(recipes[i].Name, made[i]);
        }

        return new GameSounds(clips, clock.Elapsed);
    }

    /// <summary>The sounds over clips made earlier (the cache's); every clip of the game must be there.</summary>
    internal static GameSounds FromClips(IReadOnlyList<AudioClip> made)
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in made)
        {
            clips.Add(clip.Name, clip);
        }

        foreach (var name in Order)
        {
            if (!clips.ContainsKey(name))
            {
                throw new KeyNotFoundException($"The sound '{name}' is missing.");
            }
        }

        return new GameSounds(clips, TimeSpan.Zero);
    }

    private static readonly string[] Order = Recipes().Select(r => r.Name).ToArray();

    private sealed record Recipe(string Name, Func<AudioClip> Make);

    private static List<Recipe> Recipes()
    {
        var list = new List<Recipe>
        {
            Track("track-intro", GameMusic.Intro),
            Track("track-menu", GameMusic.Menu),
            Track("track-flight", GameMusic.Flight),
            Track("track-landing", GameMusic.Landing),
            Track("track-score", GameMusic.Score),
            Engine("engine-start", GameEffects.EngineStart),
            Engine("engine-normal", GameEffects.EngineNormal),
            Engine("engine-speed-up", GameEffects.EngineSpeedUp),
            Engine("landing-engine", GameEffects.LandingEngine),
            Effect("tap-fail", GameEffects.TapFail, EffectPeak),
            Effect("module-released", GameEffects.ModuleReleased, EffectPeak),
            Effect("launch-press", GameEffects.LaunchPress, EffectPeak),
            Effect("countdown", GameEffects.CountDown, EffectPeak),
            Effect("explosion", GameEffects.Explosion, EffectPeak),
            Effect("upgrade", GameEffects.Upgrade, EffectPeak),
            Effect("button-click", GameEffects.ButtonClick, TickPeak),
            Effect("message-normal", () => GameEffects.Message(0), TickPeak),
            Effect("message-countdown", () => GameEffects.Message(1), TickPeak),
            Effect("message-tap", () => GameEffects.Message(2), TickPeak),
            Effect("score-fly", () => GameEffects.ScoreTick(0), TickPeak),
            Effect("score-landing", () => GameEffects.ScoreTick(1), TickPeak),
            Effect("score-total", () => GameEffects.ScoreTick(2), TickPeak),
            Effect("score-money", () => GameEffects.ScoreTick(3), TickPeak),
        };

        for (var v = 0; v < VerdictLevels; v++)
        {
            var verdict = v;
            list.Add(Effect("tap-success-" + v.ToString(CultureInfo.InvariantCulture), () => GameEffects.TapSuccess(verdict), EffectPeak));
        }

        return list;
    }

    // A music track: a stereo loop, well under the effects.
    private static Recipe Track(string name, Func<Song> song) => new(name, () => Leveled(song().Render(name, loop: true), MusicPeak));

    // An engine loop, in mono.
    private static Recipe Engine(string name, Func<Song> song) => new(name, () => Leveled(song().Render(name, loop: true, stereo: false), EnginePeak));

    // A one-shot effect at its own peak.
    private static Recipe Effect(string name, Func<SoundMix> mix, float peak) => new(name, () => Leveled(mix().ToClip(name), peak));
}
