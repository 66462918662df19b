using ZorlunLaunch.Settings;
using Util = OrvaneGames.Utilities.Utilities;

namespace ZorlunLaunch.Game.Landing;

/// <summary>
/// One frame of the capsule's turning. The side of the last touch keeps pushing: hard while a touch is
/// held, gently while nothing is. The capsule turns at full speed while far from the limit it turns
/// toward and ever slower as it nears it, and never past it. The pushes are per frame, not per second:
/// the steering is tuned to the 60 frames per second the landing runs at.
/// </summary>
public static class CapsuleSteering
{
    /// <summary>
    /// Advances one frame from the angle <paramref name="z"/> (degrees, [0, 360)) and returns the new
    /// angle, also in [0, 360) and within ±MaxRotation of upright. <paramref name="angularVelocity"/> is
    /// updated in place: pushed, held within ±MaxVelocity, and stopped once the capsule sits exactly on
    /// the limit it turns toward.
    /// </summary>
    public static float Step(float z, ref float angularVelocity, int lastTouchSide, bool touching, LandingSettings settings, float deltaTime)
    {
        float push = touching ? settings.HoldTouchVelocity : settings.StaticVelocity;
        float velocity = angularVelocity + (lastTouchSide * push);
        velocity = Math.Clamp(velocity, -settings.MaxVelocity, settings.MaxVelocity);

        float maxRotation = settings.MaxRotation;
        float limit = velocity >= 0f ? maxRotation : -maxRotation;
        float distance = Util.DeltaAngle(z, limit);
        float slowdown = Math.Clamp(MathF.Abs(distance) / maxRotation, 0f, 1f);
        float next = Util.ClampAngle(z + (slowdown * velocity * deltaTime), -maxRotation, maxRotation);
        if (Util.DeltaAngle(next, limit) == 0f)
        {
            velocity = 0f;
        }

        angularVelocity = velocity;
        return next;
    }
}
