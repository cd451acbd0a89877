using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Scenes;

/// <summary>How urgent the countdown looks: white, amber from 20 seconds left, red (pulsing, ticking) from 10.</summary>
public enum TimerWarning
{
    None,
    Low,
    Critical,
}

/// <summary>
/// The countdown's warning look: the timer text turns amber at 20 seconds left and red at 10, where it
/// also pulses, with the plate's border, and ticks once a second while the countdown runs. The seconds
/// are the ones the HUD shows (rounded as the timer text is).
/// </summary>
public sealed class HudFeedback : Component, IFrameUpdate
{
    public const int LowSeconds = 20;
    public const int CriticalSeconds = 10;

    public static readonly Color Normal = Color.White;
    public static readonly Color Amber = new(255, 184, 28);
    public static readonly Color Red = new(255, 110, 96);
    private static readonly Color Flash = new(255, 214, 206);

    public UiText? Timer { get; set; }
    public UiPanel? TimerPlate { get; set; }
    public AudioSource? Tick { get; set; }

    /// <summary>The warning the timer shows now.</summary>
    public TimerWarning Warning { get; private set; }

    /// <summary>1 right on a tick of the last ten seconds, fading to 0 before the next.</summary>
    public float Pulse { get; private set; }

    private int _lastSecond = int.MinValue;

    public static TimerWarning WarningFor(float timeLeft)
    {
        var shown = GameplayController.RoundEven(timeLeft);
        return shown <= CriticalSeconds ? TimerWarning.Critical : shown <= LowSeconds ? TimerWarning.Low : TimerWarning.None;
    }

    public static Color ColorOf(TimerWarning w) => w switch
    {
        TimerWarning.Critical => Red,
        TimerWarning.Low => Amber,
        _ => Normal,
    };

    /// <summary>The colour's name as a script sees it.</summary>
    public static string NameOf(TimerWarning w) => w switch
    {
        TimerWarning.Critical => "red",
        TimerWarning.Low => "amber",
        _ => "white",
    };

    public void OnUpdate()
    {
        var gm = Scene.FindByType<GameplayController>();
        if (gm is null) return;
        Warning = WarningFor(gm.TimeLeft);
        var second = GameplayController.RoundEven(gm.TimeLeft);
        if (second != _lastSecond)
        {
            // A tick for each second counted down (not for the first look, nor for the frozen start).
            var counted = _lastSecond != int.MinValue && second < _lastSecond;
            _lastSecond = second;
            if (counted && Warning == TimerWarning.Critical && second > 0)
            {
                Pulse = 1;
                Tick?.Play();
            }
        }
        else
        {
            Pulse = MathF.Max(0, Pulse - Clock.RealDeltaTime * 2.5f);
        }
        var color = ColorOf(Warning);
        if (Warning == TimerWarning.Critical) color = Color.Lerp(color, Flash, Pulse);
        Timer?.Color = color;
        if (TimerPlate is not null)
        {
            TimerPlate.BorderWidth = Warning == TimerWarning.None ? 0 : 3;
            TimerPlate.BorderColor = Warning switch
            {
                TimerWarning.Critical => Red.WithAlpha((byte)(110 + 145 * Pulse)),
                TimerWarning.Low => Amber.WithAlpha(140),
                _ => Color.Transparent,
            };
        }
    }
}

/// <summary>
/// Brings a panel in: its dimmer fades up and its card grows from a little smaller to full size as it
/// fades in, over <see cref="Duration"/> seconds of real time (the game is frozen under a panel).
/// </summary>
public sealed class PanelEntrance : Component, IFrameUpdate
{
    public const float Duration = 0.25f;
    private const float StartScale = 0.92f;

    public UiPanel? Shade { get; set; }
    public UiPanel? Card { get; set; }

    private byte _shadeAlpha;
    private float _elapsed;

    /// <summary>0 when the panel has just appeared, 1 once it has fully come in.</summary>
    public float Progress => Math.Clamp(_elapsed / Duration, 0f, 1f);

    protected override void OnCreate() => _shadeAlpha = Shade?.Color.A ?? 0;

    protected override void OnEnable()
    {
        _elapsed = 0;
        Apply();
    }

    public void OnUpdate()
    {
        if (_elapsed >= Duration) return;
        _elapsed += Clock.RealDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = Progress;
        var ease = 1 - (1 - t) * (1 - t) * (1 - t);
        Shade?.Color = Shade.Color.WithAlpha((byte)(_shadeAlpha * ease));
        if (Card is null) return;
        Card.Opacity = ease;
        var s = StartScale + (1 - StartScale) * ease;
        Card.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
