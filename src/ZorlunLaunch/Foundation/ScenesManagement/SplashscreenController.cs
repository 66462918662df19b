using System.Collections;
using Orvane.Engine.Core;

namespace OrvaneGames.ScenesManagement;

/// <summary>Shows the splash screen for a while, then opens the main scene.</summary>
public class SplashscreenController : Component
{
    private float _secondsToSwitchScene = 3f;

    /// <summary>How long the splash stays, in seconds of game time; set it before the first frame.</summary>
    public float SecondsToSwitchScene
    {
        get => _secondsToSwitchScene;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The splash needs zero or more seconds.");
            }

            _secondsToSwitchScene = value;
        }
    }

    protected override void Start() => StartCoroutine(SwitchScene());

    private IEnumerator SwitchScene()
    {
        yield return new WaitForSeconds(_secondsToSwitchScene);
        ScenesLoader.LoadScene(Scenes.Spaceship);
    }
}
