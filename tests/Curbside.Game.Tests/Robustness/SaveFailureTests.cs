using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Robustness;

/// <summary>A disk that refuses writes mid-game: the game plays on, shows why progress is not saved, and saves it all once it can.</summary>
public sealed class SaveFailureTests
{
    [Fact]
    public void FullDisk_KeepsTheGameRunning_WithANotice_UntilASaveSucceeds()
    {
        using var run = new HostileRun();
        var host = run.Start();
        Assert.Null(run.Notice());

        run.Files.WriteFailure = new IOException("No space left on device", 28);
        run.Click("soundOn"); // "soundOn" turns the sound off: stores 0
        for (var i = 0; i < 30; i++) host.RunFrame();

        Assert.Equal("Progress can't be saved: disk full", run.Notice());
        Assert.Equal(0, host.Store.GetInt(StoredKeys.Sound, 1));
        Assert.False(File.Exists(run.StoreFile));
        // Still playing: through the menus and into a level, the notice on every scene.
        run.Click("play");
        Assert.Equal(CurbsideGame.LevelSelectScene, host.CurrentSceneIndex);
        Assert.Equal("Progress can't be saved: disk full", run.Notice());
        Assert.Single(host.Log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));

        run.Files.WriteFailure = null;
        run.Click("back");
        run.Click("soundOff"); // stores 1, and with it everything kept in memory

        Assert.Null(run.Notice());
        Assert.Equal(1, new Store(run.StoreFile).GetInt(StoredKeys.Sound, -1));
    }
}
