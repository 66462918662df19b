using System.Text.Json.Serialization;
using Orvane.Engine.Tweening;

namespace ZorlunLaunch.Settings;

/// <summary>
/// The designer's numbers of the landing, shared by the landing controller (descent times and heights)
/// and the capsule (tilt limit and steering). Angles in degrees, velocities in degrees per second; the
/// two hold values are added once per frame at the 60 frames per second the landing asks for. The two
/// curves ease the descents; with none set the tweening library's default easing is used.
/// </summary>
public sealed class LandingSettings : IValidatedSettings
{
    private const float EaseTolerance = 1e-3f;

    /// <summary>Tilt limit to either side; the landing score drops to 0 at this tilt.</summary>
    public float MaxRotation { get; init; } = 45f;

    /// <summary>Limit of the capsule's angular velocity.</summary>
    public float MaxVelocity { get; init; } = 100f;

    /// <summary>The push a new touch gives at once.</summary>
    public float StartTouchVelocity { get; init; } = 50f;

    /// <summary>Added every frame while a touch is held.</summary>
    public float HoldTouchVelocity { get; init; } = 6f;

    /// <summary>Added every frame toward the side last touched while nothing is held.</summary>
    public float StaticVelocity { get; init; } = 0.5f;

    /// <summary>Seconds the camera takes to come down.</summary>
    public float CameraMovementTime { get; init; } = 10f;

    /// <summary>Seconds the capsule takes to come down.</summary>
    public float ShipMovementTime { get; init; } = 10f;

    /// <summary>Height the camera starts at; it always comes down to 0.</summary>
    public float CameraStartY { get; init; }

    /// <summary>Kept with the record; the camera always ends at height 0.</summary>
    public float CameraEndY { get; init; }

    /// <summary>Height the capsule starts at.</summary>
    public float ShipStartY { get; init; }

    /// <summary>Kept with the record; the capsule's end height comes from the character's bundle.</summary>
    public float ShipEndY { get; init; }

    /// <summary>Easing of the capsule's descent, as keyframes over the elapsed fraction 0..1.</summary>
    [JsonConverter(typeof(LandingSettingsCurveConverter))]
    public AnimationCurve? ShipMovement { get; init; }

    /// <summary>Easing of the camera's descent, as keyframes over the elapsed fraction 0..1.</summary>
    [JsonConverter(typeof(LandingSettingsCurveConverter))]
    public AnimationCurve? CameraMovement { get; init; }

    public void Validate(string fileName)
    {
        // The score divides by the limit, and a limit of 180 or more would let the capsule turn over.
        if (!float.IsFinite(MaxRotation) || MaxRotation <= 0f || MaxRotation >= 180f)
        {
            throw new SettingsException(fileName, nameof(MaxRotation), $"must lie above 0 and below 180 degrees (is {MaxRotation}).");
        }

        RequireNotNegative(fileName, nameof(MaxVelocity), MaxVelocity);
        RequireNotNegative(fileName, nameof(StartTouchVelocity), StartTouchVelocity);
        RequireNotNegative(fileName, nameof(HoldTouchVelocity), HoldTouchVelocity);
        RequireNotNegative(fileName, nameof(StaticVelocity), StaticVelocity);
        RequireSeconds(fileName, nameof(CameraMovementTime), CameraMovementTime);
        RequireSeconds(fileName, nameof(ShipMovementTime), ShipMovementTime);
        RequireFinite(fileName, nameof(CameraStartY), CameraStartY);
        RequireFinite(fileName, nameof(CameraEndY), CameraEndY);
        RequireFinite(fileName, nameof(ShipStartY), ShipStartY);
        RequireFinite(fileName, nameof(ShipEndY), ShipEndY);
        RequireEase(fileName, nameof(ShipMovement), ShipMovement);
        RequireEase(fileName, nameof(CameraMovement), CameraMovement);
    }

    // An ease that does not end at 1 would leave the capsule hanging above the pad (or the camera off
    // its mark) when the descent is over.
    private static void RequireEase(string fileName, string field, AnimationCurve? curve)
    {
        if (curve is null)
        {
            return;
        }

        float start = curve.Evaluate(0f);
        float end = curve.Evaluate(1f);
        if (curve.Length == 0 || MathF.Abs(start) > EaseTolerance || MathF.Abs(end - 1f) > EaseTolerance)
        {
            throw new SettingsException(
                fileName,
                field,
                $"must go from 0 at time 0 to 1 at time 1 (has {curve.Length} keyframes, {start} at time 0 and {end} at time 1).");
        }
    }

    // Longer than a minute is a typing mistake that would hold the landing for good.
    private static void RequireSeconds(string fileName, string field, float value)
    {
        if (!float.IsFinite(value) || value < 0f || value > 60f)
        {
            throw new SettingsException(fileName, field, $"must lie between 0 and 60 seconds (is {value}).");
        }
    }

    private static void RequireNotNegative(string fileName, string field, float value)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new SettingsException(fileName, field, $"must be a finite number of 0 or more (is {value}).");
        }
    }

    private static void RequireFinite(string fileName, string field, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new SettingsException(fileName, field, $"must be a finite number (is {value}).");
        }
    }
}
