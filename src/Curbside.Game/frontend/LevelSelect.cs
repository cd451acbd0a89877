using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Frontend;

/// <summary>The level select: unlocks the level buttons up to the stored progress, plays its music, and turns a level button into a level load.</summary>
public sealed class LevelSelect : Component
{
    public const int BackCommand = 101;

    public SceneObject? loadingPanel;
    public SceneObject[] levelButtons = [];
    public AudioSource? bgMusic;

    protected override void OnCloned() => levelButtons = (SceneObject[])levelButtons.Clone();

    protected override void OnCreate()
    {
        // Only ever unlocks: a locked button keeps the look the scene gave it.
        for (var i = 0; i < levelButtons.Length; i++)
        {
            if (!StoredKeys.IsUnlocked(Host.Store, i)) continue;
            var entry = levelButtons[i];
            if (entry is null) continue;
            if (entry.Get<UiButton>() is { } button) button.Interactable = true;
            if (entry.FindInChildren<UiText>(includeInactive: true) is { } label) label.Enabled = true;
        }
        var music = Host.Store.GetInt(StoredKeys.Music, 1);
        if (music == 1) bgMusic?.Play();
        else if (music == 0) bgMusic?.Stop();
    }

    /// <summary>Level buttons send 1..20, the back button 101. The lock is the buttons' business: a locked one cannot send.</summary>
    public void myOnClick(int idName)
    {
        if (idName is >= 1 and <= 20)
        {
            Host.Store.SetInt(StoredKeys.CurrentLevel, idName);
            loadGameplay();
        }
        else if (idName == BackCommand) Host.LoadScene(CurbsideGame.MainMenuScene);
    }

    public void loadGameplay()
    {
        // Showing the panel starts the load at once (its LoadingPanel is enabled) before the ads are asked for.
        loadingPanel?.IsActive = true;
        Scene.FindByType<AdsController>()?.ShowTopCentreBanner();
        Scene.FindByType<AdsController>()?.showAdmobInter();
    }
}
