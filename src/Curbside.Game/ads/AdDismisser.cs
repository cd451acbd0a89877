using System.Numerics;
using Curbside.AdNetwork;
using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>
/// Closes and skips full-screen ads the way a player does, for runs with no player at the controls
/// (the attract-mode demo): as soon as the ad on top lets itself be closed or skipped, a click on its
/// button, pressed in one frame and released in the next. Without it a demo stalls under the first
/// ad, which takes all input until someone closes it. Call <see cref="BeforeFrame"/> before each frame.
/// </summary>
public sealed class AdDismisser
{
    private Vector2? _pressedAt;

    /// <summary>Ads closed or skipped so far.</summary>
    public int Dismissed { get; private set; }

    /// <summary>Sets the pointer for the coming frame when an ad is to be closed; true when it did.</summary>
    public bool BeforeFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_pressedAt is { } at)
        {
            host.Input.SetPointer(at, false);
            _pressedAt = null;
            Dismissed++;
            return true;
        }
        var screen = host.Scene.FindByType<AdService>()?.Covering;
        if (screen is null || !screen.CanDismiss || !screen.DismissButton.IsLive) return false;
        _pressedAt = screen.DismissButton.Rect.Center;
        host.Input.SetPointer(_pressedAt.Value, true);
        return true;
    }
}
