using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>Immediate and background scene loads, and objects kept across them.</summary>
public sealed class SceneLoadTests
{
    /// <summary>A one-of-a-kind object (a music player): the first copy keeps itself, later copies remove themselves.</summary>
    private sealed class Keeper : Component, IFrameUpdate
    {
        public int Updates;
        public bool Destroyed;

        protected internal override void OnCreate()
        {
            if (Scene.FindByType<Keeper>() is { } first && first != this)
            {
                Remove(SceneObject);
                return;
            }
            SceneObject.MarkKeepAcrossLoads();
        }

        public void OnUpdate() => Updates++;
        protected internal override void OnRemove() => Destroyed = true;
    }

    private static GameHost HostWithKeeperScenes()
    {
        var host = TestHost.Create();
        for (var i = 0; i < 2; i++)
        {
            host.RegisterScene(i, "scene" + i, s => TestHost.Built(s, sc =>
            {
                sc.CreateObject("music").Add<Keeper>();
                sc.CreateObject("local" + sc.BuildIndex);
            }));
        }
        return host;
    }

    private static List<Keeper> Keepers(Scene scene)
    {
        var all = new List<Keeper>();
        scene.FindAllByType(all);
        return all;
    }

    [Fact]
    public void KeptObject_SurvivesLoads_AndTheReloadedCopyRemovesItself()
    {
        using var host = HostWithKeeperScenes();
        host.LoadSceneNow(0);
        var original = Assert.Single(Keepers(host.Scene));
        host.Frames(3);

        host.LoadScene(1);
        host.RunFrame();
        host.RunFrame();
        host.LoadScene(0);
        host.RunFrame();
        host.Frames(2);

        Assert.Equal(0, host.CurrentSceneIndex);
        Assert.Same(original, Assert.Single(Keepers(host.Scene)));
        Assert.False(original.Destroyed);
        Assert.True(original.SceneObject.IsAlive);
        Assert.Same(host.Scene, original.Scene);
        Assert.True(original.Updates > 5, "the kept object goes on updating in the new scene");
        Assert.NotNull(host.Scene.FindByName("local0"));
        Assert.Null(host.Scene.FindByName("local1"));
    }

    [Fact]
    public void ImmediateLoad_TakesEffectAtTheFrameEnd_AndLeavesTheTimeScaleAlone()
    {
        using var host = HostWithKeeperScenes();
        host.LoadSceneNow(0);
        var oldScene = host.Scene;
        host.Clock.TimeScale = 0;

        host.LoadScene(1);
        Assert.Same(oldScene, host.Scene);
        host.RunFrame();

        Assert.Equal(1, host.CurrentSceneIndex);
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.True(oldScene.FindByName("local0") is null or { IsRemovedForGood: true });
    }

    /// <summary>Builds <paramref name="total"/> objects in chunks of <paramref name="chunk"/>, yielding the share built.</summary>
    private static IEnumerable<float> Chunked(Scene scene, int total, int chunk, Action<int> built)
    {
        for (var i = 0; i < total; i++)
        {
            scene.CreateObject("item" + i);
            built(i + 1);
            if ((i + 1) % chunk == 0 && i + 1 < total) yield return (i + 1) / (float)total;
        }
    }

    /// <summary>Asks for a background load from inside a frame, as a clicked button does.</summary>
    private sealed class LoadAsker : Component, IFrameUpdate
    {
        public bool Ask;

        public void OnUpdate()
        {
            if (!Ask) return;
            Ask = false;
            Host.LoadSceneInBackground(2);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 10)]
    public void BackgroundLoad_AskedForByAFrameWithNoTimeLeft_StartsBuildingInTheNext(bool frameHasTime, int builtInThatFrame)
    {
        using var host = TestHost.Create();
        var built = 0;
        host.RegisterScene(0, "menu", s => TestHost.Built(s, sc => sc.CreateObject("menu").Add<LoadAsker>()));
        host.RegisterScene(2, "level", s => Chunked(s, 100, 10, n => built = n));
        host.LoadSceneNow(0);
        host.ContinueLoading = () => frameHasTime;
        host.Frames(1);

        host.Scene.FindByType<LoadAsker>()!.Ask = true;
        host.ContinueLoading = () => frameHasTime && built < 10;
        host.RunFrame();
        Assert.Equal(builtInThatFrame, built);

        host.RunFrame();
        Assert.Equal(builtInThatFrame + 10, built);
    }

    [Fact]
    public void ReadyScene_AsksTheDrawingSide_OrIsReadyWithoutOne()
    {
        using var host = TestHost.Create();
        var scene = host.Scene;
        Assert.True(host.ReadyScene(scene));

        var asked = 0;
        host.ReadyForDrawing = s => s == scene && ++asked >= 2;
        Assert.False(host.ReadyScene(scene));
        Assert.True(host.ReadyScene(scene));
        Assert.Equal(2, asked);
    }

    [Fact]
    public void BackgroundLoad_ReportsTheRealShareBuilt_AndSwitchesByItself()
    {
        using var host = TestHost.Create();
        var built = 0;
        host.RegisterScene(0, "menu", s => TestHost.Built(s, sc => sc.CreateObject("menu")));
        host.RegisterScene(2, "level", s => Chunked(s, 100, 25, n => built = n));
        host.LoadSceneNow(0);

        var op = host.LoadSceneInBackground(2);
        var progress = new List<float>();
        var builtSeen = new List<int>();
        for (var i = 0; i < 10 && host.CurrentSceneIndex != 2; i++)
        {
            host.RunFrame();
            progress.Add(op.Progress);
            builtSeen.Add(built);
            if (host.CurrentSceneIndex != 2) Assert.NotNull(host.Scene.FindByName("menu"));
            Assert.Equal(host.CurrentSceneIndex != 2, host.IsLoadingInBackground);
        }

        Assert.Equal([25, 50, 75, 100], builtSeen);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], progress);
        Assert.True(op.IsDone);
        Assert.Equal(2, host.CurrentSceneIndex);
        Assert.NotNull(host.Scene.FindByName("item99"));
    }

    [Fact]
    public void BackgroundLoad_BuildsChunksWhileTheFrameHasTime_AndSwitchesInAFrameOfItsOwn()
    {
        using var host = TestHost.Create();
        var built = 0;
        host.RegisterScene(0, "menu", s => TestHost.Built(s, sc => sc.CreateObject("menu")));
        host.RegisterScene(2, "level", s => Chunked(s, 100, 10, n => built = n));
        host.LoadSceneNow(0);
        // Four chunks a frame: the first one, then three more while the frame "has time".
        var asked = 0;
        host.ContinueLoading = () => ++asked % 4 != 0;

        var op = host.LoadSceneInBackground(2);
        var builtSeen = new List<int>();
        for (var i = 0; i < 10 && host.CurrentSceneIndex != 2; i++)
        {
            host.RunFrame();
            builtSeen.Add(built);
        }

        // 40, 80, then the build ends on the frame's second chunk: the switch waits for the next frame.
        Assert.Equal([40, 80, 100, 100], builtSeen);
        Assert.True(op.IsDone);
        Assert.Equal(2, host.CurrentSceneIndex);
        Assert.NotNull(host.Scene.FindByName("item99"));
    }

    [Fact]
    public void Unload_OfAFullScene_LeavesNothingFindable_AndTheNextSceneFindsOnlyItsOwn()
    {
        using var host = TestHost.Create();
        host.RegisterScene(0, "menu", s => TestHost.Built(s, sc => sc.CreateObject("menu")));
        host.RegisterScene(2, "level", s => Chunked(s, 100, 100, _ => { }));
        host.LoadSceneNow(2);
        var old = host.Scene;
        Assert.NotNull(old.FindByName("item99"));

        host.LoadSceneNow(0);

        Assert.Null(old.FindByName("item99"));
        Assert.Null(host.Scene.FindByName("item5"));
        Assert.NotNull(host.Scene.FindByName("menu"));
    }

    [Fact]
    public void ImmediateLoadDuringBackgroundLoad_Wins_AndTheAbandonedBuildNeverSwitchesIn()
    {
        using var host = TestHost.Create();
        host.RegisterScene(0, "menu", s => TestHost.Built(s, _ => { }));
        host.RegisterScene(1, "other", s => TestHost.Built(s, sc => sc.CreateObject("other")));
        host.RegisterScene(2, "level", s => Chunked(s, 100, 10, _ => { }));
        host.LoadSceneNow(0);
        host.LoadSceneInBackground(2);
        host.Frames(2);

        host.LoadScene(1);
        host.RunFrame();
        host.Frames(20);

        Assert.Equal(1, host.CurrentSceneIndex);
        Assert.NotNull(host.Scene.FindByName("other"));
    }

    [Fact]
    public void ImmediateLoadOfTheSceneBeingBuilt_FinishesThatBuild_InsteadOfBuildingTwice()
    {
        using var host = TestHost.Create();
        var builds = 0;
        host.RegisterScene(0, "menu", s => TestHost.Built(s, _ => { }));
        host.RegisterScene(2, "level", s => { builds++; return Chunked(s, 100, 10, _ => { }); });
        host.LoadSceneNow(0);
        var op = host.LoadSceneInBackground(2);
        host.Frames(2);

        host.LoadScene(2);
        host.RunFrame();

        Assert.Equal(2, host.CurrentSceneIndex);
        Assert.Equal(1, builds);
        Assert.True(op.IsDone);
        Assert.NotNull(host.Scene.FindByName("item99"));
    }
}
