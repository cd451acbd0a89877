/*
 * Runs the gallery, the demo and the replay of recorded input without a window. The gallery and
 * the demo drive a GameHost and talk to an IModeScreen, here a RecordingScreen that counts frames,
 * notes the state of the scene at each picture and decides when to stop. The tests then compare
 * those notes with the host's store, log and scene. The replay needs no screen: it gets one
 * callback to run a frame and one to produce the final line.
 */
using Curbside.Engine;
using Curbside.Engine.Scripting;
using Curbside.Game.Gameplay;
using Curbside.Game.Modes;
using Curbside.Game.Tests.Playthrough;

namespace Curbside.Game.Tests.Modes;

/// <summary>The modes that the desktop only draws, run headless against a screen that records what it was shown.</summary>
public class ModesTests
{
    /// <summary>Counts frames, notes what each picture would show, and asks to stop when told.</summary>
    private sealed class RecordingScreen(Func<RecordingScreen, bool> stopWhen) : IModeScreen
    {
        public int FramesBefore { get; private set; }
        public int FramesShown { get; private set; }
        public List<(string Name, string Camera, bool InterfaceShown, float Fog, float TimeScale)> Pictures { get; } = [];
        /// <summary>
        /// Makes SavePicture report failure, though the picture is still noted first, so a test can
        /// count the attempts.
        /// </summary>
        public bool FailPictures { get; set; }

        /// <summary>
        /// Evaluated anew at each query, so the condition sees the current counts.
        /// </summary>
        public bool StopRequested => stopWhen(this);

        public void BeforeFrame(GameHost host) => FramesBefore++;

        public void ShowFrame(GameHost host) => FramesShown++;

        public bool SavePicture(GameHost host, string path)
        {
            var scene = host.Scene;
            var camera = scene.FindByType<Camera>()!;
            var canvases = new List<Canvas>();
            scene.FindAllByType(canvases);
            // The values are copied at the moment of the picture, because the mode goes on
            // changing camera, canvases, fog and time scale. The interface counts as shown only if
            // all the canvases found are enabled.
            Pictures.Add((Path.GetFileName(path), camera.SceneObject.Name, canvases.TrueForAll(c => c.Enabled), scene.Atmosphere.FogDensity, host.Clock.TimeScale));
            return !FailPictures;
        }
    }

    [Fact]
    public void Gallery_TakesTheOverviewWithoutInterface_ThenThePlayersViewOnceStarted()
    {
        using var host = PlaythroughRun.Open(3);
        // Two pictures are the overview and the start view of level 1, so the run ends before a
        // second level.
        var screen = new RecordingScreen(s => s.Pictures.Count >= 2);

        var failure = LevelGallery.Run(host, screen, "pictures");

        Assert.Null(failure);
        // The fallback of 0 tells a stored level 1 from a missing entry.
        Assert.Equal(1, host.Store.GetInt(StoredKeys.CurrentLevel, 0));
        var overview = screen.Pictures[0];
        var start = screen.Pictures[1];
        Assert.Equal(("level01-overview.png", "galleryCamera", false), (overview.Name, overview.Camera, overview.InterfaceShown));
        Assert.True(overview.Fog <= 0.0012f);
        Assert.Equal(("level01-start.png", true, 1f), (start.Name, start.InterfaceShown, start.TimeScale));
        Assert.NotEqual("galleryCamera", start.Camera);
        Assert.Equal(host.Scene.Atmosphere.FogDensity, start.Fog);
        Assert.True(host.Log.Contains("gallery picture " + Path.Combine("pictures", "level01-start.png")));
    }

    [Fact]
    public void Gallery_APictureThatCannotBeWritten_Stops()
    {
        using var host = PlaythroughRun.Open(1);
        // This screen never asks to stop, so only the exception can end the run. The single noted
        // picture shows that the gallery does not go on after a failed write.
        var screen = new RecordingScreen(_ => false) { FailPictures = true };

        var e = Assert.Throws<IOException>(() => LevelGallery.Run(host, screen, "pictures"));

        Assert.Contains("level01-overview.png", e.Message);
        Assert.Single(screen.Pictures);
    }

    [Fact]
    public void Demo_PlaysTheStoredLevelWithTheAutopilot_AndStopsWhenAsked()
    {
        using var host = PlaythroughRun.Open(1);
        // Has to be stored before the run, since the demo picks its level from the store.
        host.Store.SetInt(StoredKeys.CurrentLevel, 5);
        var screen = new RecordingScreen(s => s.FramesShown >= 240);

        AttractDemo.Run(host, screen);

        Assert.Equal(240, screen.FramesShown);
        // Equal counts show that BeforeFrame and ShowFrame come in pairs and that stopping leaves
        // no frame half done.
        Assert.Equal(240, screen.FramesBefore);
        Assert.Equal(CurbsideGame.GameplayScene, host.CurrentSceneIndex);
        Assert.Equal(5, host.Scene.FindByType<GameplayController>()!.CurrentLevel);
        // The autopilot started the level and is driving.
        Assert.Equal(1f, host.Clock.TimeScale);
        Assert.NotNull(host.Scene.FindByTag("Player"));
    }

    [Fact]
    public void Demo_PlaysThreeLevelsInARow_ClosingTheAdsThatComeOnTheWay()
    {
        using var host = PlaythroughRun.Open(1);
        // The demo logs a line for each level it has played, so the log serves as the counter,
        // both for stopping and for the checks below.
        int Played() => host.Log.Lines.Count(l => l.StartsWith("demo: level", StringComparison.Ordinal));
        // Stop once the fourth level is under way (tapped to start, so past the third level's ad), or
        // after three times the frames that takes (about 12,000), should an ad stall the demo.
        var screen = new RecordingScreen(s => s.FramesShown > 36_000
            || (Played() >= 3 && host.Scene.FindByType<GameplayController>()?.CurrentLevel == 4 && host.Clock.TimeScale == 1));

        AttractDemo.Run(host, screen);

        var played = host.Log.Lines.Where(l => l.StartsWith("demo: level", StringComparison.Ordinal)).ToList();
        // Running out of frames stops the screen at 36,001, which fails here, before the less
        // telling checks that follow.
        Assert.True(screen.FramesShown <= 36_000, "the demo stalled");
        Assert.Equal(3, played.Count);
        Assert.All(played, l => Assert.Contains("LevelComplete", l, StringComparison.Ordinal));
        // Each level's end asks for a video; the demo skipped every one that came and none is left over it.
        var ads = host.Scene.FindByType<AdNetwork.AdService>()!;
        var events = ads.Events.EventsSince(0);
        Assert.Contains(events, e => e.StartsWith("video", StringComparison.Ordinal) && e.EndsWith("skipped", StringComparison.Ordinal));
        // Each video shown must be matched by one that was skipped or closed; a surplus on the
        // left would mean an ad was left open.
        Assert.Equal(events.Count(e => e.StartsWith("video", StringComparison.Ordinal) && e.EndsWith(" shown", StringComparison.Ordinal)),
            events.Count(e => e.StartsWith("video", StringComparison.Ordinal) && (e.EndsWith(" skipped", StringComparison.Ordinal) || e.EndsWith(" closed", StringComparison.Ordinal))));
        Assert.False(ads.IsCovering);
    }

    [Fact]
    public void Replay_FeedsEachRecordedFrameItsInput_ThenDumps()
    {
        using var recorded = PlaythroughRun.Open(1);
        var recording = new Replay();
        // Two frames are recorded, the first with Up held and the second with it released. The
        // recording host runs no frame itself; only its input state is captured.
        recorded.Input.SetKey(Key.Up, true);
        recording.Record(recorded.Input);
        recorded.Input.SetKey(Key.Up, false);
        recording.Record(recorded.Input);

        using var replaying = PlaythroughRun.Open(1);
        var upHeld = new List<bool>();
        var line = RecordedRuns.Play(replaying, recording, () =>
        {
            // Read before the frame runs, so the list holds exactly what the replay set for that
            // frame.
            upHeld.Add(replaying.Input.IsDown(Key.Up));
            replaying.RunFrame();
        }, () => "dump");

        Assert.Equal([true, false], upHeld);
        // The returned line is the result of the second callback.
        Assert.Equal("dump", line);
    }
}
