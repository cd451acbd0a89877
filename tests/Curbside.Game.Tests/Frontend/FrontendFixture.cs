using Curbside.AdNetwork;
using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Platform;
using Curbside.Game.Scenes;
using Curbside.Localization;

namespace Curbside.Game.Tests.Frontend;

/// <summary>
/// A headless host with the real main menu and level select, the shipped translations (or a given
/// table), a device locale of the test's choosing and a stand-in gameplay scene whose build reports
/// the progress values the test gives it, one per frame.
/// </summary>
internal sealed class FrontendFixture : IDisposable
{
    private readonly RecordingWebOpener _web = new();

    public FrontendFixture(int scene = CurbsideGame.MainMenuScene, Action<Store>? store = null, string locale = "en_US",
        TranslationTable? table = null, string? dataDirectory = null, float[]? gameplayProgress = null)
    {
        Locale = locale;
        GameplayProgress = gameplayProgress ?? [0.3f, 0.6f];
        Host = new GameHost(new GameHostOptions { LogToStandardError = false, WebOpener = _web, DataDirectory = dataDirectory });
        store?.Invoke(Host.Store);
        Context = CurbsideGame.InstallServices(Host, AppContext.BaseDirectory, withTranslations: false);
        Localization = table is null
            ? LanguageSetup.Install(Host, AppContext.BaseDirectory, () => Locale)
            : LanguageSetup.Install(Host, table, () => Locale);
        Host.RegisterScene(CurbsideGame.MainMenuScene, "MainMenuScene", s => MainMenuSceneBuilder.Build(s, Context));
        Host.RegisterScene(CurbsideGame.LevelSelectScene, "LevelSelectScene", s => LevelSelectSceneBuilder.Build(s, Context));
        Host.RegisterScene(CurbsideGame.GameplayScene, "GameplayScene", BuildGameplay);
        Host.LoadSceneNow(scene);
    }

    public GameHost Host { get; }
    public GameContext Context { get; }
    public LocalizationManager Localization { get; }
    public Store Store => Host.Store;
    public IReadOnlyList<string> Opened => _web.Opened;

    /// <summary>What the device reports as its locale; read each time a localized text is enabled.</summary>
    public string Locale { get; set; }

    public float[] GameplayProgress { get; set; }

    /// <summary>Frames that the stand-in gameplay build has run.</summary>
    public int GameplayChunks { get; private set; }

    private IEnumerable<float> BuildGameplay(Scene scene)
    {
        scene.CreateObject("gameplayMarker");
        foreach (var p in GameplayProgress)
        {
            GameplayChunks++;
            yield return p;
        }
    }

    public MainMenu Gui => Host.Scene.FindByType<MainMenu>()!;
    public LanguagePicker Choice => Host.Scene.FindByType<LanguagePicker>()!;
    public LevelSelect Levels => Host.Scene.FindByType<LevelSelect>()!;

    /// <summary>An object by name, hidden ones too.</summary>
    public SceneObject Object(string name)
    {
        foreach (var root in Host.Scene.Roots)
            if (Find(root, name) is { } found) return found;
        throw new InvalidOperationException($"no object \"{name}\"");
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    public T Get<T>(string name) where T : class => Object(name).Get<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");

    public bool Shows(string name) => Object(name).IsActiveInTree;

    public string? Language => Localization.CurrentLanguage?.Name;

    /// <summary>Clicks the visible, interactable button of that command or name, as the pointer would.</summary>
    public void Click(string command)
    {
        var b = Host.Ui.FindButton(Host.Scene, command) ?? throw new InvalidOperationException($"no clickable button \"{command}\"");
        Assert.True(b.Click());
    }

    /// <summary>The player picks a dropdown entry.</summary>
    public void Pick(int index) => Choice.Dropdown!.Value = index;

    public void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.RunFrame();
        Host.Input.SetKey(key, false);
        Host.RunFrame();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame();
    }

    public List<string> AdEvents => Host.Scene.FindByType<AdService>()?.Events.EventsSince(0) ?? [];

    public void Dispose() => Host.Dispose();
}
