namespace Curbside.Engine.Tests.Support;

/// <summary>Headless hosts for scene tests: no files, no log on standard error, frames of 1/60 s.</summary>
public static class TestHost
{
    public static GameHost Create(string? dataDirectory = null) =>
        new(new GameHostOptions { DataDirectory = dataDirectory, LogToStandardError = false });

    /// <summary>A host whose current scene (build index 0) is made by <paramref name="build"/>.</summary>
    public static GameHost WithScene(Action<Scene> build)
    {
        var host = Create();
        host.RegisterScene(0, "test", s => Built(s, build));
        host.LoadSceneNow(0);
        return host;
    }

    public static void Frames(this GameHost host, int count)
    {
        for (var i = 0; i < count; i++) host.RunFrame();
    }

    /// <summary>A scene builder from a plain action (one chunk, no progress values).</summary>
    public static IEnumerable<float> Built(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield break;
    }
}
