using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Frontend;

/// <summary>
/// The main menu's controller: the sound and music switches, the settings panel, the store-page link,
/// quitting and the three steering-scheme buttons. Each switch is a pair of objects of which one shows; the command
/// names the switch clicked, not the state it leads to ("soundOn" turns sound off).
/// </summary>
public sealed class MainMenu : Component
{
    public SceneObject? SoundOnButton { get; set; }
    public SceneObject? SoundOffButton { get; set; }
    public SceneObject? MusicOnButton { get; set; }
    public SceneObject? MusicOffButton { get; set; }
    public SceneObject? MainPanel { get; set; }
    public SceneObject? SettingsPanel { get; set; }
    public AudioSource? Music { get; set; }
    public UiButton? ButtonsSchemeButton { get; set; }
    public UiButton? WheelSchemeButton { get; set; }
    public UiButton? TiltSchemeButton { get; set; }

    /// <summary>The developer's store page, opened by "moregames" (a build setting; https only).</summary>
    public string StorePageUrl { get; set; } = "";

    public const string ButtonsTag = "btncontrol";
    public const string WheelTag = "steeringcontrol";
    public const string TiltTag = "tiltcontrol";

    private Store Store => Host.Store;

    protected override void OnCreate()
    {
        // Four tests, each reading afresh: a stored value other than 0 or 1 matches none and leaves the scene as built.
        if (Store.GetInt(StoredKeys.Sound, 1) == 1) { Show(SoundOnButton, true); Show(SoundOffButton, false); }
        if (Store.GetInt(StoredKeys.Sound, 1) == 0) { Show(SoundOnButton, false); Show(SoundOffButton, true); }
        if (Store.GetInt(StoredKeys.Music, 1) == 1)
        {
            Host.ListenerVolume = 1f;
            Music?.Play();
            Show(MusicOnButton, true);
            Show(MusicOffButton, false);
        }
        if (Store.GetInt(StoredKeys.Music, 1) == 0)
        {
            Music?.Stop();
            Show(MusicOnButton, false);
            Show(MusicOffButton, true);
        }
    }

    protected override void OnStart()
    {
        if (Store.GetInt(StoredKeys.SchemeButtons, 1) == 1) MarkChosen(ButtonsSchemeButton);
        else if (Store.GetInt(StoredKeys.SchemeWheel, 1) == 1) MarkChosen(WheelSchemeButton);
        else if (Store.GetInt(StoredKeys.SchemeTilt, 1) == 1) MarkChosen(TiltSchemeButton);
        Show(SettingsPanel, false);
    }

    public void OnMyClick(string? idname)
    {
        switch (idname)
        {
            case "play":
                Host.LoadScene(CurbsideGame.LevelSelectScene);
                break;
            case "soundOff":
                Show(SoundOffButton, false);
                Show(SoundOnButton, true);
                Store.SetInt(StoredKeys.Sound, 1);
                break;
            case "soundOn":
                Show(SoundOffButton, true);
                Show(SoundOnButton, false);
                Store.SetInt(StoredKeys.Sound, 0);
                break;
            case "musicOn":
                Show(MusicOffButton, true);
                Show(MusicOnButton, false);
                Store.SetInt(StoredKeys.Music, 0);
                Music?.Stop();
                break;
            case "musicOff":
                Host.ListenerVolume = 1f;
                Show(MusicOffButton, false);
                Show(MusicOnButton, true);
                Store.SetInt(StoredKeys.Music, 1);
                Music?.Play();
                break;
            case "moregames":
                Host.Web.Open(StorePageUrl);
                break;
            case "setting":
                Show(MainPanel, false);
                Show(SettingsPanel, true);
                break;
            case "quit":
                Host.RequestQuit();
                break;
            case "savesettings":
                // Nothing to store: each setting was stored when its control was clicked.
                Scene.FindByType<AdsController>()?.ShowVideoAd();
                Show(SettingsPanel, false);
                Show(MainPanel, true);
                break;
        }
    }

    /// <summary>The click of a steering-scheme button, which passes its own object (known by its tag).</summary>
    public void ChooseScheme(SceneObject? btn)
    {
        if (btn is not null)
        {
            var scheme = btn.Tag switch
            {
                ButtonsTag => 1,
                WheelTag => 2,
                TiltTag => 3,
                _ => 0,
            };
            if (scheme != 0)
            {
                if (btn.Get<UiButton>() is { } own) own.Interactable = false;
                Store.SetInt(StoredKeys.Check, scheme);
                Store.SetInt(StoredKeys.SchemeButtons, scheme == 1 ? 1 : 0);
                Store.SetInt(StoredKeys.SchemeWheel, scheme == 2 ? 1 : 0);
                Store.SetInt(StoredKeys.SchemeTilt, scheme == 3 ? 1 : 0);
            }
        }
        // The refresh reads the other way round from the menu start: tilt first.
        if (Store.GetInt(StoredKeys.SchemeTilt, 1) == 1) MarkChosen(TiltSchemeButton);
        else if (Store.GetInt(StoredKeys.SchemeWheel, 1) == 1) MarkChosen(WheelSchemeButton);
        else if (Store.GetInt(StoredKeys.SchemeButtons, 1) == 1) MarkChosen(ButtonsSchemeButton);
    }

    /// <summary>The chosen scheme's button is the one that cannot be pressed.</summary>
    private void MarkChosen(UiButton? chosen)
    {
        SetInteractable(ButtonsSchemeButton, chosen != ButtonsSchemeButton);
        SetInteractable(WheelSchemeButton, chosen != WheelSchemeButton);
        SetInteractable(TiltSchemeButton, chosen != TiltSchemeButton);
    }

    private static void SetInteractable(UiButton? b, bool on)
    {
        if (b is not null) b.Interactable = on;
    }

    private static void Show(SceneObject? o, bool on) => o?.IsActive = on;
}
