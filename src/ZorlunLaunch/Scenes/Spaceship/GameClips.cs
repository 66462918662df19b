/*
 * Copies the shared synthesised sounds into the audio controller's clip fields, one by one, when
 * AudioSetup builds it. The sounds come through a replaceable static source, so a silent switch
 * must be set before the controller is filled; later changes don't touch a controller already
 * filled.
 */
using ZorlunLaunch.Art;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>Gives the audio controller the game's synthesised tracks and effects.</summary>
public static class GameClips
{
    /// <summary>
    /// Held as a function so that GameSounds.Shared is read only when Fill runs, and not at all
    /// while silent.
    /// </summary>
    private static Func<GameSounds?> _source = () => GameSounds.Shared;

    /// <summary>Tests play silently: no clips are made or given.</summary>
    public static void SilentForTests(bool silent) => _source = silent ? () => null : () => GameSounds.Shared;

    internal static void Fill(AudioController audio)
    {
        GameSounds? sounds = _source();
        if (sounds == null)
        {
            // The controller's clip fields keep whatever they held before.
            return;
        }

        audio._trackIntro = sounds.TrackIntro;
        audio._trackMenu = sounds.TrackMenu;
        audio._trackFlight = sounds.TrackFlight;
        audio._trackLanding = sounds.TrackLanding;
        audio._trackScore = sounds.TrackScore;
        audio._engineStart = sounds.EngineStart;
        audio._engineNormal = sounds.EngineNormal;
        audio._engineSpeedUp = sounds.EngineSpeedUp;
        audio._landingEngineSound = sounds.LandingEngine;
        audio._moduleReleased = sounds.ModuleReleased;
        audio._LaunchRocketPress = sounds.LaunchPress;
        // One fixed verdict level serves as the controller's success clip: with 5 levels, for
        // example, the argument would be 3.
        audio._tapSucces = sounds.TapSuccessFor(GameSounds.VerdictLevels - 2);
        audio._tapFail = sounds.TapFail;
        audio._countDownEffect = sounds.CountDown;
        audio._UpgradeEffect = sounds.Upgrade;
        audio._explosionEffect = sounds.Explosion;
        audio._confirmButtonClick = sounds.ButtonClick;
        audio._normalMessage = sounds.MessageNormal;
        audio._tapMessage = sounds.MessageTap;
        audio._countdownMessage = sounds.MessageCountdown;
        audio._scoreFly = sounds.ScoreFly;
        audio._scoreLanding = sounds.ScoreLanding;
        audio._scoreTotal = sounds.ScoreTotal;
        audio._scoreMoney = sounds.ScoreMoney;
    }
}
