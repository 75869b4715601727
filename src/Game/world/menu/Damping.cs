namespace Qorvanguard.Game.World;

/// <summary>
/// The critically damped spring the menu camera moves with: it is within about 2% of its target once the
/// transition time has passed (the spring's own time constant is a third of it), never overshoots, and keeps
/// its velocity between calls.
/// </summary>
public static class Damping
{
    public const float TimeScale = 0.35f;

    public static float Smooth(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime * TimeScale);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    /// <summary>The same for an angle in degrees, along the short way round.</summary>
    public static float SmoothAngle(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        target = current + DeltaAngle(current, target);
        return Smooth(current, target, ref velocity, smoothTime, dt);
    }

    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
