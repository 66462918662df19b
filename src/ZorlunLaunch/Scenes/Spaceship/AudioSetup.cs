/*
 * Builds one object carrying four audio sources and the controller that drives them, hands the
 * controller its sources and settings, then lets GameClips load the clips into it. The music
 * source is in the music group; the other three share the effects group.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Core;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>The one audio controller with its four players: music, effects, rocket engine and landing engine.</summary>
internal static class AudioSetup
{
    public static void Build(GameSettings settings)
    {
        var audio = new GameObject("AudioController");
        AudioSource music = audio.AddComponent<AudioSource>();
        music.Group = AudioGroup.Music;
        music.Loop = true;
        AudioSource effects = audio.AddComponent<AudioSource>();
        effects.Group = AudioGroup.Effects;
        AudioSource engine = audio.AddComponent<AudioSource>();
        engine.Group = AudioGroup.Effects;
        engine.Loop = true;
        engine.Volume = 0.8f;
        AudioSource landing = audio.AddComponent<AudioSource>();
        landing.Group = AudioGroup.Effects;
        landing.Loop = true;
        audio.AddComponent<AudioController>(a =>
        {
            a._soundtrack = music;
            a._effects = effects;
            a._spaceShipEngine = engine;
            a._landingEngine = landing;
            a._gameSettings = settings;
            // When GameClips is silenced this assigns no clips, yet the sources and settings above
            // are still wired.
            GameClips.Fill(a);
        });
    }
}
