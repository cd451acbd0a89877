using Curbside.Engine;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Modes;

/// <summary>The attract-mode demo: the autopilot plays level after level, from the stored one on, until the screen asks to stop.</summary>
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
        while (!screen.StopRequested)
        {
            host.Store.SetInt(StoredKeys.CurrentLevel, level);
            host.LoadSceneNow(CurbsideGame.GameplayScene);
            var layout = GameContext.Of(host).CurrentLayout;
            if (layout is null) return;
            try
            {
                AutopilotDriver.Play(host, layout, () =>
                {
                    if (screen.StopRequested) throw new OperationCanceledException();
                    screen.BeforeFrame(host);
                    host.RunFrame(Clock.FixedStep);
                    screen.ShowFrame(host);
                }, maxGameSeconds: LevelSeconds);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            for (var i = 0; i < EndPanelFrames && !screen.StopRequested; i++)
            {
                host.RunFrame(Clock.FixedStep);
                screen.ShowFrame(host);
            }
            level = level % LevelTable.LastLevel + 1;
        }
    }
}
