using System.Numerics;
using Orvane.Engine.Core;
using Tessaro;
using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Moves the rocket straight up while it is moving. Put it on the rocket's own object next to
/// <see cref="SpaceShip"/>; the scene gives it the rocket's <see cref="SpaceShipSettings"/>.
/// </summary>
public sealed class SpaceShipEngine : Component
{
    internal SpaceShipSettings _settings = new();

    internal float _currentSpeed;

    /// <summary>The engine pushes the rocket up every frame.</summary>
    public bool Moving { get; set; }

    /// <summary>Kept for the designer's tools; nothing reads it.</summary>
    public bool SpeedIngUp { get; set; }

    /// <summary>Kept for the designer's tools; nothing reads it.</summary>
    public int i { get; set; }

    /// <summary>World units per second.</summary>
    public float CurrentSpeed => _currentSpeed;

    internal SpaceShipSettings Settings => _settings;

    public void StartEngines()
    {
        _currentSpeed = _settings.BaseSpeed;
        Moving = true;
    }

    public void StopEngines() => Moving = false;

    public void SpeedUp() => _currentSpeed += _settings.SpeedUpAcceleration;

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    protected override void Update()
    {
        if (Moving)
        {
            Transform.Position += new Vector3(0f, _currentSpeed * Time.DeltaTime, 0f);
        }
    }
}
