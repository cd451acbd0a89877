using System.Numerics;

namespace Curbside.Desktop.Input;

/// <summary>The arithmetic between raw device readings and what the engine is given.</summary>
public static class InputMath
{
    /// <summary>Sticks rest a little off centre; below this the stick reads as centred.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>
    /// The desktop's tilt: the gamepad's left stick when a pad is there, else how far the mouse is from
    /// the window's centre line, -1 at the left edge to 1 at the right.
    /// </summary>
    public static float Tilt(bool gamepadConnected, float stickX, float mouseX, int windowWidth)
    {
        if (gamepadConnected) return Math.Clamp(stickX, -1f, 1f);
        if (windowWidth <= 0 || !float.IsFinite(mouseX)) return 0f;
        var half = windowWidth / 2f;
        return Math.Clamp((mouseX - half) / half, -1f, 1f);
    }

    /// <summary>A radial dead zone, rescaled so that the stick still reaches 1 at its rim.</summary>
    public static Vector2 DeadZone(Vector2 stick, float deadZone = StickDeadZone)
    {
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
