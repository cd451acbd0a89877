using System.Diagnostics;
using Curbside.Engine;

namespace Curbside.Game.Tests.Robustness;

/// <summary>
/// The real game on a headless host with a data folder and a copy of the shipped content of its own, so
/// that a test can put a hostile file in place of any of them first. Files go through a
/// <see cref="FaultyFileSystem"/>, which can make a file unreadable or the disk full.
/// </summary>
internal sealed class HostileRun : IDisposable
{
    public HostileRun()
    {
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(DataDirectory);
        Copy(Path.Combine(AppContext.BaseDirectory, "levels"), Path.Combine(ContentDirectory, "levels"));
        Copy(Path.Combine(AppContext.BaseDirectory, "data"), Path.Combine(ContentDirectory, "data"));
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "curbside-hostile-" + Guid.NewGuid().ToString("N"));
    public string DataDirectory => Path.Combine(Root, "data");
    public string ContentDirectory => Path.Combine(Root, "content");
    public FaultyFileSystem Files { get; } = new();
    public GameHost? Host { get; private set; }

    public string StoreFile => Path.Combine(DataDirectory, GameHost.StoreFileName);
    public string SettingsFile => Path.Combine(DataDirectory, GameSettings.OverrideFileName);
    public string LevelFile => Path.Combine(ContentDirectory, "levels", "level01.txt");
    public string TranslationsFile => Path.Combine(ContentDirectory, "data", "translations.csv");

    /// <summary>Starts the game (at a level, as --level does, or at the main menu) and runs a few frames.</summary>
    public GameHost Start(int? level = null)
    {
        Host = new GameHost(new GameHostOptions { DataDirectory = DataDirectory, LogToStandardError = false, Files = Files });
        CurbsideGame.Setup(Host, new LaunchOptions { Level = level, ContentDirectory = ContentDirectory });
        for (var i = 0; i < 10; i++) Host.RunFrame();
        return Host;
    }

    /// <summary>Clicks the visible, interactable button of that command, as the pointer would.</summary>
    public void Click(string command)
    {
        var b = Host!.Ui.FindButton(Host.Scene, command) ?? throw new InvalidOperationException($"no clickable button \"{command}\"");
        Assert.True(b.Click());
        Host.RunFrame();
    }

    /// <summary>The save notice's text while it shows, else null.</summary>
    public string? Notice()
    {
        foreach (var root in Host!.Scene.Roots)
        {
            if (root.Name != Platform.SaveNotice.ObjectName) continue;
            var panel = root.FindChild(Platform.SaveNotice.PanelName)!;
            return panel.IsActiveInTree ? panel.FindChild("saveNoticeText")!.Get<UiText>()!.Text : null;
        }
        throw new InvalidOperationException("the game has no save notice");
    }

    public static void MakeFifo(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>A sparse file of that size: large on paper, nothing on the disk.</summary>
    public static void MakeHuge(string path, long size, string start = "")
    {
        using var f = new FileStream(path, FileMode.Create);
        f.Write(System.Text.Encoding.UTF8.GetBytes(start));
        f.SetLength(size);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        Host?.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
