using System.Globalization;
using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Localization.Tests;

/// <summary>A headless host with a small translation source and a chosen system culture.</summary>
internal sealed class LocalizationFixture : IDisposable
{
    public const string Csv =
        "key,English,French,Chinese (Simplified),Chinese (Hong Kong),Portuguese (Brazil),Hebrew\n" +
        "code,en,fr,zh-Hans,zh-Hant,pt-BR,he\n" +
        "play,Play,Jouer,开始,開始,Jogar,שחק\n" +
        "level,Level {0},Niveau {0},第{0}关,第{0}關,Nível {0},שלב {0}\n";

    public LocalizationFixture(string culture = "", Action<Store>? store = null)
    {
        Host = new GameHost(new GameHostOptions { LogToStandardError = false });
        store?.Invoke(Host.Store);
        Manager = new LocalizationManager(Host.Store, () => CultureInfo.GetCultureInfo(culture));
        Manager.AddSource(TranslationTable.Parse(Csv, "test.csv"));
        LocalizationManager.Install(Host, Manager);
        Host.RegisterScene(0, "ui", Build);
        Host.LoadSceneNow(0);
    }

    public GameHost Host { get; }
    public LocalizationManager Manager { get; }
    public SceneObject Panel { get; private set; } = null!;

    /// <summary>Content added to the scene before it goes live.</summary>
    public Action<Scene>? Content { get; init; }

    private IEnumerable<float> Build(Scene scene)
    {
        Panel = scene.CreateObject("panel");
        Content?.Invoke(scene);
        yield break;
    }

    public UiText Text(string name, string term, SceneObject? parent = null, string initial = "")
    {
        // Assembled while inactive, as a scene builder does, so that it is enabled with its term set.
        var o = Host.Scene.CreateObject(name, parent ?? Panel);
        o.IsActive = false;
        var t = o.Add<UiText>();
        t.Text = initial;
        o.Add<LocalizedText>().Term = term;
        o.IsActive = true;
        return t;
    }

    public void Dispose() => Host.Dispose();
}
