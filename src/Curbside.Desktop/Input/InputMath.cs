using System.Numerics;

namespace Curbside.Desktop.Input;

/// <summary>The arithmetic between raw device readings and what the engine is given.</summary>
public static class InputMath
{
    /// <summary>Sticks rest a little off centre; below this the stick reads as centred (the player's setting overrides it).</summary>
    public const float StickDeadZone = Engine.InputBindings.DefaultStickDeadZone;

    /// <summary>
    /// A radial dead zone, rescaled so that the stick still reaches 1 at its rim: the stick's one dead zone,
    /// so a small push past it gives a small steer (no jump) and the rest of the travel keeps its full range.
    /// </summary>
    public static Vector2 DeadZone(Vector2 stick, float deadZone = StickDeadZone)
    {
        deadZone = Math.Clamp(deadZone, 0f, 0.95f);
        var length = stick.Length();
        if (!float.IsFinite(length) || length <= deadZone) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }

    /// <summary>
    /// A trigger axis (-1 released .. 1 pulled) as 0..1. Before a pad first reports a trigger the axis
    /// reads exactly 0, which would be a half-pulled trigger: <paramref name="seen"/> says whether it has moved yet.
    /// </summary>
    public static float Trigger(float axis, ref bool seen)
    {
        if (axis != 0f) seen = true;
        if (!seen || !float.IsFinite(axis)) return 0f;
        return Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);
    }
}
