using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Scenes;

namespace Curbside.Game.Platform;

/// <summary>
/// A small notice in the corner of every scene while progress cannot be saved ("Progress can't be
/// saved: disk full"): the store keeps the values in memory and tries again at each change, and the
/// notice goes as soon as a save succeeds. It lives on one object kept across scene loads.
/// </summary>
public sealed class SaveNotice : Component, IFrameUpdate
{
    /// <summary>Name of the kept object; its panel "saveNotice" is what a dump lists while it shows.</summary>
    public const string ObjectName = "saveNoticeCanvas";

    public const string PanelName = "saveNotice";

    /// <summary>Above the game's interface, below full-screen ads.</summary>
    private const int SortOrder = 900;

    private SceneObject _panel = null!;
    private UiText _text = null!;
    private string? _shown;

    /// <summary>The text for a reason the store gives.</summary>
    public static string TextFor(string reason) => "Progress can't be saved: " + reason;

    /// <summary>Puts the notice into the host's current scene, once per run.</summary>
    public static void AddTo(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = host.Scene;
        if (scene.FindByType<SaveNotice>() is not null) return;
        var root = UiKit.Canvas(scene, ObjectName, SortOrder);
        root.MarkKeepAcrossLoads();
        var panel = scene.CreateObject(PanelName, root);
        var p = panel.Add<UiPanel>();
        p.Place(new Vector2(0, 1), new Vector2(12, -12), new Vector2(520, 34));
        p.Color = new Color(120, 30, 24, 220);
        p.CornerRadius = 6;
        p.BlocksPointer = false;
        var text = UiKit.Text(scene, panel, "saveNoticeText", "", 18, UiKit.Ink, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(500, 26));
        panel.IsActive = false;
        var notice = root.Add<SaveNotice>();
        notice._panel = panel;
        notice._text = text;
        notice.Refresh();
    }

    public void OnUpdate() => Refresh();

    private void Refresh()
    {
        var problem = Host.Store.SaveProblem;
        if (ReferenceEquals(problem, _shown)) return;
        _shown = problem;
        if (problem is not null) _text.Text = TextFor(problem);
        _panel.IsActive = problem is not null;
    }
}
