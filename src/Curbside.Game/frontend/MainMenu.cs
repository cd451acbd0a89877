using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Frontend;

/// <summary>
/// The main menu's controller: the sound and music switches, the settings panel, the store-page link and
/// the three steering-scheme buttons. Each switch is a pair of objects of which one shows; the command
/// names the switch clicked, not the state it leads to ("soundOn" turns sound off).
/// </summary>
public sealed class MainMenu : Component
{
    public SceneObject? btnSoundOn;
    public SceneObject? btnSoundoff;
    public SceneObject? btnMusicOn;
    public SceneObject? btnMusicOff;
    public SceneObject? mainpanel;
    public SceneObject? settingpanel;
    public AudioSource? bgMusic;
    public UiButton? btncontrol;
    public UiButton? steeringcontrol;
    public UiButton? tiltcontrol;

    /// <summary>The developer's store page, opened by "moregames" (a build setting; https only).</summary>
    public string storePageUrl = "";

    public const string ButtonsTag = "btncontrol";
    public const string WheelTag = "steeringcontrol";
    public const string TiltTag = "tiltcontrol";

    private Store Store => Host.Store;

    protected override void OnCreate()
    {
        // Four tests, each reading afresh: a stored value other than 0 or 1 matches none and leaves the scene as built.
        if (Store.GetInt(StoredKeys.Sound, 1) == 1) { Show(btnSoundOn, true); Show(btnSoundoff, false); }
        if (Store.GetInt(StoredKeys.Sound, 1) == 0) { Show(btnSoundOn, false); Show(btnSoundoff, true); }
        if (Store.GetInt(StoredKeys.Music, 1) == 1)
        {
            Host.ListenerVolume = 1f;
            bgMusic?.Play();
            Show(btnMusicOn, true);
            Show(btnMusicOff, false);
        }
        if (Store.GetInt(StoredKeys.Music, 1) == 0)
        {
            bgMusic?.Stop();
            Show(btnMusicOn, false);
            Show(btnMusicOff, true);
        }
    }

    protected override void OnStart()
    {
        if (Store.GetInt(StoredKeys.SchemeButtons, 1) == 1) MarkChosen(btncontrol);
        else if (Store.GetInt(StoredKeys.SchemeWheel, 1) == 1) MarkChosen(steeringcontrol);
        else if (Store.GetInt(StoredKeys.SchemeTilt, 1) == 1) MarkChosen(tiltcontrol);
        Show(settingpanel, false);
    }

    public void OnMyClick(string? idname)
    {
        switch (idname)
        {
            case "play":
                Host.LoadScene(CurbsideGame.LevelSelectScene);
                break;
            case "soundOff":
                Show(btnSoundoff, false);
                Show(btnSoundOn, true);
                Store.SetInt(StoredKeys.Sound, 1);
                break;
            case "soundOn":
                Show(btnSoundoff, true);
                Show(btnSoundOn, false);
                Store.SetInt(StoredKeys.Sound, 0);
                break;
            case "musicOn":
                Show(btnMusicOff, true);
                Show(btnMusicOn, false);
                Store.SetInt(StoredKeys.Music, 0);
                bgMusic?.Stop();
                break;
            case "musicOff":
                Host.ListenerVolume = 1f;
                Show(btnMusicOff, false);
                Show(btnMusicOn, true);
                Store.SetInt(StoredKeys.Music, 1);
                bgMusic?.Play();
                break;
            case "moregames":
                Host.Web.Open(storePageUrl);
                break;
            case "setting":
                Show(mainpanel, false);
                Show(settingpanel, true);
                break;
            case "savesettings":
                // Nothing to store: each setting was stored when its control was clicked.
                Scene.FindByType<AdsController>()?.ShowVideoAd();
                Show(settingpanel, false);
                Show(mainpanel, true);
                break;
        }
    }

    /// <summary>The click of a steering-scheme button, which passes its own object (known by its tag).</summary>
    public void controlbtnclick(SceneObject? btn)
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
        if (Store.GetInt(StoredKeys.SchemeTilt, 1) == 1) MarkChosen(tiltcontrol);
        else if (Store.GetInt(StoredKeys.SchemeWheel, 1) == 1) MarkChosen(steeringcontrol);
        else if (Store.GetInt(StoredKeys.SchemeButtons, 1) == 1) MarkChosen(btncontrol);
    }

    /// <summary>The chosen scheme's button is the one that cannot be pressed.</summary>
    private void MarkChosen(UiButton? chosen)
    {
        SetInteractable(btncontrol, chosen != btncontrol);
        SetInteractable(steeringcontrol, chosen != steeringcontrol);
        SetInteractable(tiltcontrol, chosen != tiltcontrol);
    }

    private static void SetInteractable(UiButton? b, bool on)
    {
        if (b is not null) b.Interactable = on;
    }

    private static void Show(SceneObject? o, bool on) => o?.IsActive = on;
}
