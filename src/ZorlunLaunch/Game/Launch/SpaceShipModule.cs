using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// One stage of a rocket: its visible parts (every sprite below it that is not a flame) and its flames
/// (every <see cref="Fire"/> below it). Build the module's children before the module wakes: it
/// collects them at creation and puts its flames out.
/// </summary>
public sealed class SpaceShipModule : Component
{
    private readonly List<SpriteRenderer> _spaceshipModules = new();
    private readonly List<Fire> _fire = new();

    /// <summary>A camera size the scene may note on the module; nothing reads it.</summary>
    public float OrthographicCamera { get; set; }

    /// <summary>How many flames the module has.</summary>
    public int Fires => _fire.Count;

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(_spaceshipModules, includeInactive: true);
        for (var i = _spaceshipModules.Count - 1; i >= 0; i--)
        {
            if (_spaceshipModules[i].GetComponent<Fire>() != null)
            {
                _spaceshipModules.RemoveAt(i);
            }
        }

        GameObject.GetComponentsInChildren(_fire, includeInactive: true);
        DeactivateFire();
    }

    /// <summary>Shows the module's parts.</summary>
    public void Activate() => SetPartsShown(true);

    /// <summary>Hides the module's parts.</summary>
    public void Deactivate() => SetPartsShown(false);

    public void ActivateFire() => SetFiresLit(true);

    public void DeactivateFire() => SetFiresLit(false);

    /// <summary>
    /// Drops the module: its flames go out and each part leaves the rocket where it is in the world,
    /// sliding off when it carries a <see cref="RocketAnimation"/>.
    /// </summary>
    public void ReleasModule()
    {
        DeactivateFire();
        for (var i = 0; i < _spaceshipModules.Count; i++)
        {
            var part = _spaceshipModules[i];
            if (part.IsDestroyed)
            {
                continue;
            }

            part.Transform.SetParent(null, worldPositionStays: true);
            part.GetComponent<RocketAnimation>()?.ReleaseAnimation();
        }
    }

    /// <summary>The sprites of the module's parts, in hierarchy order.</summary>
    public IReadOnlyList<SpriteRenderer> GetRenderes() => _spaceshipModules;

    private void SetPartsShown(bool shown)
    {
        for (var i = 0; i < _spaceshipModules.Count; i++)
        {
            _spaceshipModules[i].Enabled = shown;
        }
    }

    private void SetFiresLit(bool lit)
    {
        for (var i = 0; i < _fire.Count; i++)
        {
            if (!_fire[i].IsDestroyed)
            {
                _fire[i].GameObject.SetActive(lit);
            }
        }
    }
}
