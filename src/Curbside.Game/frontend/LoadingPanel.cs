using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>
/// Loads the gameplay scene in the background while its bar shows the real progress; near the end it
/// switches directly. Whichever comes first replaces the level select, and this panel with it.
/// </summary>
public sealed class LoadingPanel : Component, IFrameUpdate
{
    public const float DirectLoadAbove = 0.95f;

    private SceneLoadOperation? asscene;
    public UiSlider? Slider { get; set; }
    public SceneObject? LevelPanel { get; set; }

    /// <summary>The load in progress (null before the panel was first shown).</summary>
    public SceneLoadOperation? Operation => asscene;

    protected override void OnEnable()
    {
        asscene = Host.LoadSceneInBackground(CurbsideGame.GameplayScene);
        LevelPanel?.IsActive = false;
    }

    public void OnUpdate()
    {
        if (asscene is null) return;
        var progress = asscene.Progress;
        if (Slider is not null) Slider.Value = progress;
        if (progress > DirectLoadAbove) Host.LoadScene(CurbsideGame.GameplayScene);
    }
}
