using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Modes;

/// <summary>
/// The attract-mode demo: the autopilot plays level after level, from the stored one on, until the
/// screen asks to stop; it closes and skips the ads as a player would, or the first one would stall it.
/// </summary>
public static class AttractDemo
{
    /// <summary>Game seconds the autopilot gets for one level before the demo moves on.</summary>
    public const double LevelSeconds = 400;

    /// <summary>Frames the end panel stays up before the next level.</summary>
    public const int EndPanelFrames = 180;

    public static void Run(GameHost host, IModeScreen screen)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(screen);
        var level = Math.Clamp(host.Store.GetInt(StoredKeys.CurrentLevel, 1), LevelTable.FirstLevel, LevelTable.LastLevel);
        var ads = new AdDismisser();
        while (!screen.StopRequested)
        {
            host.Store.SetInt(StoredKeys.CurrentLevel, level);
            host.LoadSceneNow(CurbsideGame.GameplayScene);
            var layout = GameContext.Of(host).CurrentLayout;
            if (layout is null) return;
            try
            {
                var result = AutopilotDriver.Play(host, layout, () =>
                {
                    if (screen.StopRequested) throw new OperationCanceledException();
                    screen.BeforeFrame(host);
                    ads.BeforeFrame(host);
                    host.RunFrame(Clock.FixedStep);
                    screen.ShowFrame(host);
                }, maxGameSeconds: LevelSeconds);
                host.Log.Write($"demo: level {level} {result.Outcome}, {result.Pickups} pick-ups, {ads.Dismissed} ads closed so far");
            }
            catch (OperationCanceledException)
            {
                return;
            }
            for (var i = 0; i < EndPanelFrames && !screen.StopRequested; i++)
            {
                ads.BeforeFrame(host);
                host.RunFrame(Clock.FixedStep);
                screen.ShowFrame(host);
            }
            level = level % LevelTable.LastLevel + 1;
        }
    }
}
