using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Frontend;

/// <summary>The level select: unlocks the level buttons up to the stored progress, plays its music, and turns a level button into a level load.</summary>
public sealed class LevelSelect : Component
{
    public const int BackCommand = 101;

    public SceneObject? LoadingPanelObject { get; set; }
    public SceneObject[] LevelButtons { get; set; } = [];
    public AudioSource? Music { get; set; }

    protected override void OnCreate()
    {
        // Only ever unlocks: a locked button keeps the look the scene gave it.
        UiButton? highest = null;
        for (var i = 0; i < LevelButtons.Length; i++)
        {
            if (!StoredKeys.IsUnlocked(Host.Store, i)) continue;
            var entry = LevelButtons[i];
            if (entry is null) continue;
            if (entry.Get<UiButton>() is { } button)
            {
                button.Interactable = true;
                highest = button;
            }
            if (entry.FindInChildren<UiText>(includeInactive: true) is { } label) label.Enabled = true;
        }
        // The keyboard's and the pad's focus starts on the newest level the player can play.
        if (highest is not null) highest.PreferredFocus = true;
        var music = Host.Store.GetInt(StoredKeys.Music, 1);
        if (music == 1) Music?.Play();
        else if (music == 0) Music?.Stop();
    }

    /// <summary>Level buttons send 1..20, the back button 101. The lock is the buttons' business: a locked one cannot send.</summary>
    public void ChooseLevel(int idName)
    {
        if (idName is >= 1 and <= 20)
        {
            Host.Store.SetInt(StoredKeys.CurrentLevel, idName);
            LoadGameplay();
        }
        else if (idName == BackCommand) Host.LoadScene(CurbsideGame.MainMenuScene);
    }

    public void LoadGameplay()
    {
        // Showing the panel starts the load at once (its LoadingPanel is enabled) before the ads are asked for.
        LoadingPanelObject?.IsActive = true;
        Scene.FindByType<AdsController>()?.ShowTopCentreBanner();
        Scene.FindByType<AdsController>()?.ShowInterstitial();
    }
}
