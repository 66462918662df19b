using System.Buffers.Binary;
using System.Globalization;
using Orvane.Engine.Audio;
using Orvane.Engine.Platform;
using Xunit.Abstractions;
using ZorlunLaunch.Autoplay;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.Tests.Scenes;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Tests.Autoplay;

/// <summary>
/// Two practice games played by the bot with the real sounds, recorded as the player would hear them:
/// once with the effects at full volume, once with them at 0. The runs are frame for frame the same, so
/// the first recording less the second is the effects alone, and the second is the music alone.
/// </summary>
public sealed class RecordedSoundTests
{
    private const int Rate = RecordingAudioDevice.OutputRate;

    private readonly ITestOutputHelper _output;

    public RecordedSoundTests(ITestOutputHelper output) => _output = output;

    private sealed record Recording(float[] Mono, List<(object Record, float Time)> Posts, double Start);

    // A landed game, then one whose first target is touched beside it: the rocket explodes.
    private static Recording Play(float effectsVolume, string folder)
    {
        string wav = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"mix-{effectsVolume}.wav"));
        using var scene = new MainSceneGame(seed: 5, beforeStart: () =>
        {
            GameClips.SilentForTests(false);
            Preferences.SetInt("InitTextShown", 1);
            Preferences.SetInt("FlightTutorialCompleted", 1);
            GameSettings.Instance.SfxVolume = effectsVolume;
        });
        double start;
        using (RecordingAudioDevice.Install(wav))
        {
            start = Orvane.Engine.Core.Time.TimeSinceStartAsDouble;
            AutoplayBot bot = AutoplayBot.Create(new AutoplayOptions { Flights = 2, MissAt = 3 }, TextWriter.Null);
            scene.Game.RunUntil(() => bot.Finished, 60 * 400, "two games");
        }

        return new Recording(ReadMono(wav), scene.Posts.All.ToList(), start);
    }

    private static float[] ReadMono(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40));
        Assert.Equal(file.Length - 44, bytes);
        var mono = new float[bytes / 4];
        for (int i = 0; i < mono.Length; i++)
        {
            short left = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + (i * 4)));
            short right = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(46 + (i * 4)));
            mono[i] = (left + right) / 65536f;
        }

        return mono;
    }

    private static double Rms(float[] samples, double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, samples.Length);
        int b = Math.Clamp((int)(to * Rate), a, samples.Length);
        double sum = 0;
        for (int i = a; i < b; i++)
        {
            sum += samples[i] * samples[i];
        }

        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }

    private static double[] TimesOf<T>(Recording r) =>
        r.Posts.Where(p => p.Record is T).Select(p => p.Time - r.Start).ToArray();

    // The steering touches come in quick bursts; the ones after a pause show their own start.
    private static double[] Apart(IEnumerable<double> times, double gap)
    {
        var kept = new List<double>();
        double last = double.NegativeInfinity;
        foreach (double t in times.Order())
        {
            if (t - last >= gap)
            {
                kept.Add(t);
            }

            last = t;
        }

        return kept.ToArray();
    }

    [Fact]
    public void The_music_plays_each_effect_sounds_at_its_moment_and_effects_at_zero_leave_the_music_alone()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorlun-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Recording full = Play(1f, folder);
            Recording quiet = Play(0f, folder);
            Assert.Equal(full.Posts.Count, quiet.Posts.Count);
            Assert.Equal(full.Mono.Length, quiet.Mono.Length);
            float[] music = quiet.Mono;
            float[] effects = full.Mono.Zip(quiet.Mono, (a, b) => a - b).ToArray();
            double seconds = music.Length / (double)Rate;

            // The music runs through menu, flight, landing and score panel, with the effects off too.
            double firstLaunch = TimesOf<LaunchButtonPressedEvent>(full)[0];

            // The menu as it comes back after the first game, until the second launch.
            double menuFrom = TimesOf<CameraCenteredOnPlayerEvent>(full)[1] + 0.05;
            double menuTo = TimesOf<LaunchButtonPressedEvent>(full)[1] - 0.05;
            double landing = TimesOf<LandingStartedEvent>(full)[0];
            double firstEnd = TimesOf<GameEndedEvent>(full)[0];
            var phases = new (string Name, double From, double To)[]
            {
                ("menu", menuFrom, menuTo),
                ("flight", firstLaunch + 1.0, firstLaunch + 3.0),
                ("landing", landing + 0.5, landing + 2.5),
                ("score panel", firstEnd + 0.5, firstEnd + 2.5),
            };
            foreach (var (name, from, to) in phases)
            {
                double level = Rms(music, from, to);
                _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"music, {name} {from:0.00}-{to:0.00} s: rms {level:0.0000}"));
                Assert.True(level > 0.01, $"music heard in the {name}: rms {level:0.0000}");
            }

            // Once the score panel has counted everything, only its music plays: there the two
            // recordings are the same, so the effects volume left the music as it was.
            double settledFrom = firstEnd + UIScorePanel.MoneyDelay + UIScorePanel.MoneyDuration + 0.5;
            double settledTo = firstEnd + AutoplayBot.ScorePanelReadingSeconds - 0.1;
            double settledEffects = Rms(effects, settledFrom, settledTo);
            double settledMusic = Rms(music, settledFrom, settledTo);
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"score panel at rest {settledFrom:0.00}-{settledTo:0.00} s: music rms {settledMusic:0.0000}, difference {settledEffects:0.00000}"));
            Assert.True(settledMusic > 0.01 && settledEffects < 1e-4, "the music alone, the same in both recordings");

            // Each effect starts within a frame or two of its event: louder just after than just before.
            var moments = new (string Name, double[] Times)[]
            {
                ("tap", TimesOf<TapSuccesEvent>(full)),
                ("release", TimesOf<SpaceShipModuleRealesedEvent>(full)),
                ("explosion", TimesOf<ExplosionSpawnedEvent>(full)),
                ("landing thrust", Apart(TimesOf<LandingStartLeftTouchEvent>(full).Concat(TimesOf<LandingStartRightTouchEvent>(full)), 0.25)),
                ("score count", TimesOf<PlayScoreSoundEvent>(full)),
            };
            foreach (var (name, times) in moments)
            {
                Assert.NotEmpty(times);
                foreach (double t in times)
                {
                    double before = Rms(effects, t - 0.15, t - 0.05);
                    double after = Rms(effects, t, t + 0.1);
                    _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} at {t:0.00} s: effects rms {before:0.0000} before, {after:0.0000} after; music {Rms(music, t, t + 0.1):0.0000}"));
                    Assert.True(after > 0.01 && after > before * 1.2, $"{name} at {t:0.00} s of {seconds:0.0}: {before:0.0000} before, {after:0.0000} after");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
