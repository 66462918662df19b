using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.UI;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// Plays the game's music and sounds. One controller lives for the whole run and follows the game only
/// through events: each phase picks its track, game moments fire one-shot effects, the rocket gets its
/// engine loop and the landing capsule its thrust. The player's music and effects switches and volumes
/// come from the game settings and their change events.
/// </summary>
public sealed class AudioController : Component
{
    // The one live controller; later copies made by scene loads remove themselves.
    private static AudioController? instance;

    // Players set up by the scene: music, one-shot effects, the rocket's engine loop, the landing thrust.
    internal AudioSource? _soundtrack;
    internal AudioSource? _effects;
    internal AudioSource? _spaceShipEngine;
    internal AudioSource? _landingEngine;

    internal GameSettings? _gameSettings;

    // Engine loops and the landing thrust.
    internal AudioClip? _engineStart;
    internal AudioClip? _engineNormal;
    internal AudioClip? _engineSpeedUp;
    internal AudioClip? _landingEngineSound;

    // One-shot effects.
    internal AudioClip? _moduleReleased;
    internal AudioClip? _LaunchRocketPress;
    internal AudioClip? _tapSucces;
    internal AudioClip? _tapFail;
    internal AudioClip? _countDownEffect;
    internal AudioClip? _UpgradeEffect;
    internal AudioClip? _explosionEffect;
    internal AudioClip? _confirmButtonClick;
    internal AudioClip? _normalMessage;
    internal AudioClip? _tapMessage;
    internal AudioClip? _countdownMessage;
    internal AudioClip? _scoreFly;
    internal AudioClip? _scoreLanding;
    internal AudioClip? _scoreTotal;
    internal AudioClip? _scoreMoney;

    // Music, one track per phase of the game.
    internal AudioClip? _trackIntro;
    internal AudioClip? _trackMenu;
    internal AudioClip? _trackFlight;
    internal AudioClip? _trackLanding;
    internal AudioClip? _trackScore;

    private bool _sfxMuted;
    private bool _landingCompleted;
    private bool _registered;

    /// <summary>The live controller, or null.</summary>
    internal static AudioController? Instance => instance;

    /// <summary>Whether new effects, engine loops and thrust sounds are held back.</summary>
    internal bool SfxMuted => _sfxMuted;

    /// <summary>Tests only: forgets the live controller.</summary>
    internal static void ResetForTests() => instance = null;

    /// <summary>Puts <paramref name="track"/> on the music player and starts it; a muted player plays it silently.</summary>
    public void PlayTrack(AudioClip? track)
    {
        if (_soundtrack == null)
        {
            return;
        }

        _soundtrack.Clip = track;
        _soundtrack.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever sounds, unless effects are off or there is no clip.</summary>
    public void PlayEffect(AudioClip? clip)
    {
        if (_sfxMuted || clip == null || _effects == null)
        {
            return;
        }

        _effects.PlayOneShot(clip);
    }

    /// <summary>Swaps the rocket's engine loop for <paramref name="clip"/>, unless effects are off or there is no clip.</summary>
    public void PlayEngineClip(AudioClip? clip)
    {
        if (_sfxMuted || clip == null || _spaceShipEngine == null)
        {
            return;
        }

        _spaceShipEngine.Stop();
        _spaceShipEngine.Clip = clip;
        _spaceShipEngine.Loop = true;
        _spaceShipEngine.Play();
    }

    /// <summary>Stops the landing thrust, then starts it again when <paramref name="status"/> asks and nothing holds it back.</summary>
    public void PlayLandingEngine(bool status)
    {
        if (_landingEngine == null)
        {
            return;
        }

        _landingEngine.Stop();
        if (!_sfxMuted && _landingEngineSound != null && !_landingCompleted && status)
        {
            _landingEngine.Clip = _landingEngineSound;
            _landingEngine.Play();
        }
    }

    /// <summary>Sets the volume of every player except the music.</summary>
    public void SetSfxVolume(float volume)
    {
        if (float.IsNaN(volume))
        {
            Log.Error($"AudioController: effects volume {volume} is not a number; volume unchanged");
            return;
        }

        if (_effects != null)
        {
            _effects.Volume = volume;
        }

        if (_landingEngine != null)
        {
            _landingEngine.Volume = volume;
        }

        if (_spaceShipEngine != null)
        {
            _spaceShipEngine.Volume = volume;
        }
    }

    [Subscribe]
    public void OnUILoaded(UILoadedEvent e) => PlayTrack(_trackIntro);

    [Subscribe]
    public void OnCameraCenteredOnPlayer(CameraCenteredOnPlayerEvent e) => PlayTrack(_trackMenu);

    [Subscribe]
    public void OnLaunchRocketPress(LaunchButtonPressedEvent e) => PlayEffect(_LaunchRocketPress);

    [Subscribe]
    public void OnLaunchButtonPressed(LaunchButtonPressedEvent e) => PlayTrack(_trackFlight);

    [Subscribe]
    public void OnCountDownUpdated(CountDownUpdateEvent e) => PlayEffect(_countDownEffect);

    [Subscribe]
    public void OnSpaceShipStartFire(SpaceShipStartFireEvent e) => PlayEngineClip(_engineStart);

    [Subscribe]
    public void OnEngineStartFlying(SpaceShipStartedFlyingEvent e) => PlayEngineClip(_engineNormal);

    [Subscribe]
    public void OnTapSucces(TapSuccesEvent e) => PlayEffect(_tapSucces);

    [Subscribe]
    public void OnTapFailed(TapFailEvent e) => PlayEffect(_tapFail);

    [Subscribe]
    public void OnRelaseModule(SpaceShipModuleRealesedEvent e) => PlayEffect(_moduleReleased);

    [Subscribe]
    public void OnExplosionSpawned(ExplosionSpawnedEvent e) => PlayEffect(_explosionEffect);

    [Subscribe]
    public void OnStopEngines(FlightEndedEvent e) => _spaceShipEngine?.Stop();

    [Subscribe]
    public void OnLandingStarted(LandingStartedEvent e)
    {
        // Each landing gets its thrust sound; the flag only silences the end of the descent it was set for.
        _landingCompleted = false;
        PlayTrack(_trackLanding);
    }

    [Subscribe]
    public void OnLandingLeftTouch(LandingStartLeftTouchEvent e) => PlayLandingEngine(true);

    [Subscribe]
    public void OnLandingRightTouch(LandingStartRightTouchEvent e) => PlayLandingEngine(true);

    [Subscribe]
    public void OnLandingLefTouchEnd(LandingEndLeftTouchEvent e) => PlayLandingEngine(false);

    [Subscribe]
    public void OnLandinRightTouchEnd(LandingEndRightTouchEvent e) => PlayLandingEngine(false);

    [Subscribe]
    public void OnLandingCompletedEvent(LandingEndedEvent e) => _landingCompleted = true;

    [Subscribe]
    public void OnGameEnded(GameEndedEvent e) => PlayTrack(_trackScore);

    [Subscribe]
    public void OnPurchaseEvent(PurchaseEvent e) => PlayEffect(_UpgradeEffect);

    [Subscribe]
    public void OnZorlunMessagePlaySound(ZorlunMessagePlaySoundEvent e)
    {
        var clip = e.MessageType switch
        {
            ZorlunMessege.MessageType.Normal => _normalMessage,
            ZorlunMessege.MessageType.Countdown => _countdownMessage,
            ZorlunMessege.MessageType.Tap => _tapMessage,
            _ => null,
        };
        PlayEffect(clip);
    }

    [Subscribe]
    public void OnZorlunMessagePlaySound(PlayScoreSoundEvent e)
    {
        var clip = e.ScoreType switch
        {
            UIScorePanel.ScoreType.FlyScore => _scoreFly,
            UIScorePanel.ScoreType.LandingScore => _scoreLanding,
            UIScorePanel.ScoreType.TotalScore => _scoreTotal,
            UIScorePanel.ScoreType.Money => _scoreMoney,
            _ => null,
        };
        PlayEffect(clip);
    }

    [Subscribe]
    public void OnMusicToggled(MusicToggledEvent e)
    {
        if (_soundtrack != null)
        {
            _soundtrack.Mute = !e.Enabled;
        }
    }

    // Sounds already playing go on; only new ones are held back.
    [Subscribe]
    public void OnSfxToggled(SfxToggledEvent e) => _sfxMuted = !e.Enabled;

    [Subscribe]
    public void OnMusicVolumeChanged(MusicVolumeChangedEvent e)
    {
        if (_soundtrack == null)
        {
            return;
        }

        if (float.IsNaN(e.Volume))
        {
            Log.Error($"AudioController: music volume {e.Volume} is not a number; volume unchanged");
            return;
        }

        _soundtrack.Volume = e.Volume;
    }

    [Subscribe]
    public void OnSfxVolumeChanged(SfxVolumeChangedEvent e) => SetSfxVolume(e.Volume);

    protected override void Awake()
    {
        // A later scene's copy removes itself at once and never registers; the first one keeps playing.
        if (!SingleInstance.Claim(this, ref instance))
        {
            return;
        }

        OrvaneEventBus.Register(this);
        _registered = true;
        ReportMissingPlayers();

        var settings = _gameSettings ?? GameSettings.Instance;
        if (_soundtrack != null)
        {
            if (!settings.MusicEnabled)
            {
                _soundtrack.Mute = true;
            }

            _soundtrack.Volume = settings.MusicVolume;
        }

        _sfxMuted = !settings.SfxEnabled;

        // The stored effects volume applies from the start, like the music volume.
        SetSfxVolume(settings.SfxVolume);
    }

    protected override void OnDisable()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        instance = null;
        if (_registered)
        {
            OrvaneEventBus.UnRegister(this);
            _registered = false;
        }
    }

    private void ReportMissingPlayers()
    {
        if (_soundtrack == null)
        {
            Log.Error("AudioController: no music player (_soundtrack) set; music stays silent");
        }

        if (_effects == null)
        {
            Log.Error("AudioController: no effects player (_effects) set; effects stay silent");
        }

        if (_spaceShipEngine == null)
        {
            Log.Error("AudioController: no engine player (_spaceShipEngine) set; the rocket stays silent");
        }

        if (_landingEngine == null)
        {
            Log.Error("AudioController: no landing engine player (_landingEngine) set; the landing thrust stays silent");
        }
    }
}
