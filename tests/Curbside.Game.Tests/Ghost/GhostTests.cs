/*
 * Plays the game against a temporary data folder and checks how a finished run is recorded,
 * stored, loaded and driven again. The replay tests work in two steps: one RealRun finishes level
 * 1 and is disposed, then a second one over the same _dir finds level01.ghost, so that folder is
 * the state linking them. Drive supplies real runs with a position for each frame. Synthetic, Text
 * and Gz supply hand-made files instead, so that loading and rejecting can be tested without
 * driving.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Curbside.Engine;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;
using Curbside.Game.Ghost;
using Curbside.Game.Tests.Results;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Ghost;

/// <summary>
/// The ghost of the best run: kept as its input when a level is finished in a new best time, driven again
/// on the next attempt exactly where the recorded car went, without touching the player's game; a file
/// that does not fit is dropped with a log line.
/// </summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and cannot
    /// pick up a ghost kept by another. Only the name is made here, not the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"curbside-ghost-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test need not have written anything.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string GhostPath => Path.Combine(_dir, "ghosts", "level01.ghost");

    /// <summary>
    /// Drives level 1 with the autopilot after <paramref name="idleFrames"/> on the tap-to-start card; returns the
    /// car's position in each frame once game time runs (frame 0 is the first frame after the tap), and calls
    /// <paramref name="probe"/> with that frame index after each frame.
    /// </summary>
    private static List<Vector3?> Drive(RealRun run, int idleFrames = 0, Action<int>? probe = null, Action<int>? beforeFrame = null)
    {
        run.Frames(idleFrames);
        var driver = new AutopilotDriver(run.Host, GameContext.Of(run.Host).CurrentLayout!);
        var positions = new List<Vector3?>();
        // 7200 frames are two minutes at 60 a second: a cap, so that a stuck autopilot ends in the
        // assertion below instead of looping forever.
        for (var frames = 0; frames < 60 * 120; frames++)
        {
            if (run.Gm.LevelCompletePanel is { IsActiveInTree: true } || run.Gm.GameOverPanel is { IsActiveInTree: true }) break;
            driver.Drive();
            // positions.Count is the index the coming frame will get, so beforeFrame and probe see
            // the same number for the same frame. Until game time runs it stays 0, so beforeFrame
            // can be called with 0 more than once.
            beforeFrame?.Invoke(positions.Count);
            run.Host.RunFrame();
            // Only the leading frames without game time are left out, which lines up frame 0 of
            // two runs whatever their idleFrames. Once a position is stored, a frame with a zero
            // delta is kept, or the later indexes would shift.
            if (run.Host.Clock.FrameDeltaTime <= 0 && positions.Count == 0) continue;
            // Adds null when no player is in the scene, so that the index keeps counting frames.
            positions.Add(run.Host.Scene.FindByTag("Player")?.Transform.Position);
            probe?.Invoke(positions.Count - 1);
        }
        // The loop also ends on game over and at the cap; only the completed panel means that the
        // run can be used.
        Assert.True(run.Gm.LevelCompletePanel is { IsActiveInTree: true }, "the autopilot did not finish level 1");
        return positions;
    }

    [Fact]
    public void TheNextAttempt_DrivesTheRecordedRunFrameForFrame_AndLeavesThePlayersGameAlone()
    {
        List<Vector3?> first;
        using (var run = new RealRun(1, dataDirectory: _dir))
        {
            first = Drive(run);
            Assert.True(run.Results.Records.NewBestTime);
            Assert.Contains(run.Host.Log.Lines, l => l.StartsWith("ghost of level 1 kept:", StringComparison.Ordinal));
        }
        Assert.True(File.Exists(GhostPath));
        Assert.InRange(new FileInfo(GhostPath).Length, 100, 64 * 1024);

        // A new start of the game, tapping later than the first run did: the ghost starts with the player.
        using var again = new RealRun(1, dataDirectory: _dir);
        var ghost = again.Host.Scene.FindByType<GhostCar>()!;
        var compared = 0;
        var second = Drive(again, idleFrames: 25, probe: k =>
        {
            // Frames past the end of the first run, or without a player in it, have nothing to be
            // compared with. The count checked below keeps such skips from leaving the test empty:
            // 1500 frames are 25 seconds at 60 a second.
            if (k >= first.Count || first[k] is not { } expected) return;
            Assert.Equal(expected, ghost.Position);
            compared++;
        });
        Assert.True(compared > 1500, $"only {compared} frames compared");
        // Equal to the bit, with no tolerance: the later tap must not change the player's own
        // drive, and the same drive is also what makes the second time equal to the first.
        Assert.Equal(first, second);
        Assert.Equal("finished", ghost.State);
        // An equal time is no new best: the kept ghost stays.
        Assert.False(again.Results.Records.NewBestTime);
    }

    [Fact]
    public void WhileTheGhostPicksUp_ThePlayersCounterAndCarSettingsStayTheirOwn()
    {
        using (var run = new RealRun(1, dataDirectory: _dir)) Drive(run);

        using var idle = new RealRun(1, dataDirectory: _dir);
        idle.Start();
        var ghost = idle.Host.Scene.FindByType<GhostCar>()!;
        // Nothing here steers the player's car, so the two pickups and the finish within these 40
        // seconds are the ghost's own, and any that showed up in the player's counter would have
        // leaked across.
        idle.Seconds(40);
        Assert.Equal("finished", ghost.State);
        Assert.Equal(2, ghost.Pickups);
        Assert.True(ghost.GhostScene!.FindByType<GameplayController>()!.LevelCompletePanel!.IsActiveInTree);
        Assert.Equal(0, idle.Pickups);
        Assert.Equal("0/2", idle.Text("pickPoints"));
        Assert.False(idle.Shows("levelCompletePanel"));
        Assert.Equal(HandlingPreset.Simulator, VehicleSettings.Of(idle.Host).Preset);
        // The preset could look right with one shared settings object too, so the instances are
        // compared as well.
        Assert.NotSame(VehicleSettings.Of(idle.Host), VehicleSettings.Of(ghost.GhostScene!.Host));
        Assert.Equal(2, idle.Host.Scene.FindByType<GameplayController>()!.TotalPickPoints);
    }

    [Fact]
    public void FramesWhenAnAdCoveredThePlayersGame_AreCoveredForTheGhostToo()
    {
        var cover = new Cover();
        List<Vector3?> first;
        using (var run = new RealRun(1, dataDirectory: _dir))
        {
            run.Host.Ui.Overlays.Add(cover);
            // A second of the autopilot's driving never reaches the car.
            first = Drive(run, beforeFrame: k => cover.IsCovering = k is >= 300 and < 360);
        }

        using var again = new RealRun(1, dataDirectory: _dir);
        var ghost = again.Host.Scene.FindByType<GhostCar>()!;
        again.Start();
        // Start leaves the ghost at recorded frame 39, so k begins at 40 and each pass compares
        // with first[k - 1] before running the next frame. This second game has no Cover, so the
        // covered frames 300 to 359 can only come from the recording.
        for (var k = 40; k < first.Count; k++)
        {
            if (first[k - 1] is { } expected) Assert.Equal(expected, ghost.Position);
            again.Frames(1);
        }
    }

    /// <summary>
    /// Covers the screen on demand and does nothing with input, so that the covering is the one
    /// thing it changes in a run.
    /// </summary>
    private sealed class Cover : IUiOverlay
    {
        public bool IsCovering { get; set; }
        public void HandleInput(InputState input, float unscaledDelta) { }
    }

    [Fact]
    public void WithTheGhostSwitchedOff_NoGhostDrives_ButTheRunIsStillKept()
    {
        using var run = new RealRun(1, s => s.SetInt(LevelRecords.Ghost, 0), dataDirectory: _dir);
        Drive(run);
        Assert.True(File.Exists(GhostPath));

        // The first run's file is in place, so the missing GhostCar below is due to the switch and
        // not to a missing ghost.
        using var again = new RealRun(1, s => s.SetInt(LevelRecords.Ghost, 0), dataDirectory: _dir);
        again.Frames(2);
        Assert.Null(again.Host.Scene.FindByType<GhostCar>());
        Assert.NotNull(again.Host.Scene.FindByType<GhostRecorder>());
    }

    [Fact]
    public void ALongPlay_RecordsIntoTheBufferTheLastPlayGrew()
    {
        // Every frame a little different from the last (its length), so each is an entry of its own: past 4096
        // of them a fresh buffer doubles, about 330 KB at once.
        using var run = new RealRun(1, dataDirectory: _dir);
        // The index carries the alternation across calls: one ends on 3999 (1/61 s) and the next
        // begins on 4000 (1/60 s), so splitting the frames for the measurement makes no two equal
        // neighbours.
        void Frames(int from, int to)
        {
            for (var i = from; i < to; i++) run.Host.RunFrame(i % 2 == 0 ? 1 / 60f : 1 / 61f);
        }
        Frames(0, 5000);
        // Reloads the scene within the same host, which is what lets the second play reuse the
        // buffer that the 5000 frames above have grown.
        run.Host.LoadSceneNow(CurbsideGame.GameplayScene);
        Frames(0, 4000);
        // The counter only adds up what this thread allocates and is not lowered by a collection.
        // The measured frames 4000 to 5000 include the step past 4096, where a doubling of about
        // 330 KB would break the 64 KB limit several times over.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(4000, 5000);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(5000, run.Host.Scene.FindByType<GhostRecorder>()!.FrameCount);
        Assert.InRange(bytes, 0, 64 * 1024);
    }

    [Fact]
    public void AFirstPlay_AsLongAsTheLevelsTimeLimit_GrowsNoBuffer()
    {
        // Every frame an entry of its own, as above, for the whole of level 1's time and half a minute more.
        using var run = new RealRun(1, dataDirectory: _dir);
        Assert.True(LevelTable.TryGetRow(1, out var row));
        // Level 1 allows 100 seconds, so this is (100 + 30) * 60 = 7800 frames.
        var frames = (int)((row.TimeLimit + 30f) * 60f);
        // Guards the test itself: a shorter limit in the table would keep the run below the size
        // at which a buffer could have to grow, and the test would pass without showing anything.
        Assert.True(frames > 4096);
        // Run before measuring, so that what the scene allocates while starting does not count.
        for (var i = 0; i < 200; i++) run.Host.RunFrame(i % 2 == 0 ? 1 / 60f : 1 / 61f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 200; i < frames; i++) run.Host.RunFrame(i % 2 == 0 ? 1 / 60f : 1 / 61f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(frames, run.Host.Scene.FindByType<GhostRecorder>()!.FrameCount);
        Assert.InRange(bytes, 0, 64 * 1024);
    }

    [Fact]
    public void ARunOnACopyOfTheStore_KeepsItsGhostInMemory_NotInThePlayersFolder()
    {
        // A replay or the demo: its best runs are not the player's.
        using var run = new RealRun(1, dataDirectory: _dir, storeIsCopy: true);
        run.Start();
        run.Complete(timeLeft: 70, health: 100);
        // Without a new best time there would be no ghost to keep, and the missing file would
        // prove nothing.
        Assert.True(run.Results.Records.NewBestTime);
        Assert.False(File.Exists(GhostPath));

        run.Host.LoadSceneNow(CurbsideGame.GameplayScene);
        // With no file on disk, this ghost can only come from what the same host still holds in
        // memory.
        Assert.NotNull(run.Host.Scene.FindByType<GhostCar>());
    }

    /// <summary>
    /// With no arguments this is a ghost that fits the game: level 1, its fingerprint and the
    /// current build. The fingerprint stays that of level 1 even when another level is passed, so
    /// each argument spoils just one thing.
    /// </summary>
    private static GhostRun Synthetic(int level = 1, string? fingerprint = null, string? build = null)
    {
        var run = new GhostRun
        {
            Level = level,
            LevelFingerprint = fingerprint ?? GameContextFingerprint(1),
            Build = build ?? GhostLibrary.CurrentBuild,
            Seed = -17,
            Scheme = 2,
            UseSteeringWheel = true,
            TiltSensitivity = 1.25f,
            Carry = 0.0041234567890123,
            StartInput = new InputSnapshot(1 << (int)Key.Up, new Vector2(640.5f, 360.25f), true, 0, Vector2.Zero, 0, 0, false, 0, 0),
            StartCovered = true,
            TimeUsedMs = 35_374,
            Stars = 2,
            Health = 97,
        };
        // The three entries stand for 5 + 1 + 1000 = 1006 frames. The damage cases search the
        // saved text for the 1000 of the last entry and for the neighbouring 0.7 and 0.2 of the
        // middle one, so changing these numbers means changing those cases too.
        run.Frames.Add(new GhostFrames(5, 1f / 60f, false, default));
        run.Frames.Add(new GhostFrames(1, 0.016843f, true, new InputSnapshot(0, new Vector2(1.1f, -2.2f), false, -1.5f, new Vector2(-0.333333f, 0.1f), 0.7f, 0.2f, true, 9, -0.9f)));
        run.Frames.Add(new GhostFrames(1000, 0.0166f, false, default));
        return run;
    }

    private static string GameContextFingerprint(int level)
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        return GameContext.Create(host, AppContext.BaseDirectory).Catalog.Fingerprint(level)!;
    }

    [Fact]
    public void GhostFile_RoundTripsEveryValueToTheBit()
    {
        var path = Path.Combine(_dir, "round.ghost");
        var run = Synthetic();
        GhostFile.Save(LocalFileSystem.Instance, run, path);
        var back = GhostFile.Load(LocalFileSystem.Instance, path);

        // Exact equality: a fraction such as 1/60, written with too few digits, would come back as
        // a different number and make the replay drift.
        Assert.Equal(run.Frames, back.Frames);
        Assert.Equal(1006, back.FrameCount);
        Assert.Equal((run.Level, run.LevelFingerprint, run.Build, run.Seed, run.Scheme, run.UseTilt, run.UseSteeringWheel, run.TiltSensitivity, run.MobileControls),
            (back.Level, back.LevelFingerprint, back.Build, back.Seed, back.Scheme, back.UseTilt, back.UseSteeringWheel, back.TiltSensitivity, back.MobileControls));
        Assert.Equal((run.Carry, run.StartInput, run.StartCovered, run.TimeUsedMs, run.Stars, run.Health),
            (back.Carry, back.StartInput, back.StartCovered, back.TimeUsedMs, back.Stars, back.Health));
    }

    private static string Text(GhostRun run)
    {
        var path = Path.GetTempFileName();
        GhostFile.Save(LocalFileSystem.Instance, run, path);
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var reader = new StreamReader(gz);
        var text = reader.ReadToEnd();
        // Closes the file beneath as well, since Windows does not delete an open file. The second
        // dispose at the end of the method does nothing.
        gz.Dispose();
        File.Delete(path);
        return text;
    }

    private static byte[] Gz(string text)
    {
        using var ms = new MemoryStream();
        // The inner using ends before ToArray because GZipStream writes its last block and trailer
        // only when disposed; leaveOpen keeps that from closing ms too.
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        // what is wrong, a fragment of the log line
        { "garbage", "not a ghost file" },
        { "short", "not a ghost file" },
        { "version", "version '2' is not 1" },
        { "fingerprint", "the level file has changed since it was recorded" },
        { "other level", "it was recorded on level 2" },
        { "other build", "it was recorded with build 0.0.0.1" },
        { "NaN", "must be a number within" },
        { "frame count", "frames where the header gives 1006" },
        { "huge count", "value 1 ('99999999999') must be a whole number" },
        { "truncated", "level01.ghost" },   // whatever part survived fails to read, naming the file
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AGhostFileThatDoesNotFit_IsDroppedWithALogLine_AndTheLevelPlays(string fault, string fragment)
    {
        var good = Text(Synthetic());
        // Replace changes nothing when its text is not found, so these arms depend on the saved
        // format; an undamaged file would then load, and the missing log line would fail the test.
        // With 999 in place of 1000 the entries add up to 1005, against 1006 in the header. A name
        // without an arm of its own, such as "truncated", gets the first 40 bytes of a good file.
        byte[] bytes = fault switch
        {
            "garbage" => Encoding.UTF8.GetBytes("this is not a compressed ghost at all, just text"),
            "short" => [1, 2, 3],
            "version" => Gz(good.Replace("curbside-ghost 1", "curbside-ghost 2", StringComparison.Ordinal)),
            "fingerprint" => Gz(Text(Synthetic(fingerprint: new string('0', 64)))),
            "other level" => Gz(Text(Synthetic(level: 2))),
            "other build" => Gz(Text(Synthetic(build: "0.0.0.1"))),
            "NaN" => Gz(good.Replace("0.7 0.2", "NaN 0.2", StringComparison.Ordinal)),
            "frame count" => Gz(good.Replace("\n1000 ", "\n999 ", StringComparison.Ordinal)),
            "huge count" => Gz(good.Replace("\n1000 ", "\n99999999999 ", StringComparison.Ordinal)),
            _ => Gz(good)[..40],
        };
        Directory.CreateDirectory(Path.GetDirectoryName(GhostPath)!);
        File.WriteAllBytes(GhostPath, bytes);

        using var run = new RealRun(1, dataDirectory: _dir);
        run.Start();

        var line = Assert.Single(run.Host.Log.Lines, l => l.StartsWith("ghost of level 1 dropped:", StringComparison.Ordinal));
        // The whole line is passed as the message, so that a failure shows what was logged
        // instead.
        Assert.True(line.Contains(fragment, StringComparison.Ordinal), line);
        Assert.Null(run.Host.Scene.FindByType<GhostCar>());
        Assert.False(File.Exists(GhostPath));
        Assert.NotNull(run.Host.Scene.FindByTag("Player"));
    }

    [Fact]
    public void AFolderInTheGhostsPlace_IsLeftAlone_AndTheLevelPlaysWithoutAGhost()
    {
        // Makes a folder that is itself named level01.ghost, along with its parents.
        Directory.CreateDirectory(GhostPath);

        using var run = new RealRun(1, dataDirectory: _dir);
        run.Start();

        var line = Assert.Single(run.Host.Log.Lines, l => l.StartsWith("ghost of level 1 dropped:", StringComparison.Ordinal));
        Assert.Contains("is a folder, not a file", line, StringComparison.Ordinal);
        // A damaged file is deleted when it is dropped; a folder must survive, whatever it may
        // hold.
        Assert.True(Directory.Exists(GhostPath));
        Assert.Null(run.Host.Scene.FindByType<GhostCar>());
    }

    /// <summary>
    /// The control for the damage cases: the same synthetic ghost in the same place, but unharmed.
    /// If it were refused as well, those cases could pass for the wrong reason.
    /// </summary>
    [Fact]
    public void AFittingSyntheticGhost_IsTaken()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(GhostPath)!);
        GhostFile.Save(LocalFileSystem.Instance, Synthetic(), GhostPath);

        using var run = new RealRun(1, dataDirectory: _dir);
        run.Start();
        Assert.NotNull(run.Host.Scene.FindByType<GhostCar>());
        Assert.DoesNotContain(run.Host.Log.Lines, l => l.Contains("dropped", StringComparison.Ordinal));
    }
}
