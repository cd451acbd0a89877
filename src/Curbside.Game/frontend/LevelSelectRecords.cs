using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Frontend;

/// <summary>
/// The level select's view of the player's records: each open level's name, the stars under each
/// finished one, the totals line ("31 of 60 stars"), and a line with the name and best time of the
/// level under the pointer or with the focus.
/// </summary>
public sealed class LevelSelectRecords : Component, IFrameUpdate
{
    public UiButton?[] Buttons { get; set; } = [];
    public UiText?[] Names { get; set; } = [];
    /// <summary>Three star images per level, level by level.</summary>
    public UiImage?[] Stars { get; set; } = [];
    public UiText? Totals { get; set; }
    public UiText? Info { get; set; }
    public Color StarLit { get; set; } = new(250, 196, 40);
    public Color StarUnlit { get; set; } = new(70, 78, 96, 220);

    private string[] _infoTexts = [];
    private int _shownInfo = -2;


    protected override void OnCreate()
    {
        var store = Host.Store;
        var catalog = GameContext.Of(Host).Catalog;
        _infoTexts = new string[Buttons.Length];
        for (var i = 0; i < Buttons.Length; i++)
        {
            var level = i + 1;
            var name = catalog[level].Name;
            var record = LevelRecords.Read(store, level);
            var open = StoredKeys.IsUnlocked(store, i);
            if (i < Names.Length && Names[i] is { } label)
            {
                label.Text = name;
                label.SceneObject.IsActive = open;
            }
            for (var s = 0; s < LevelRecords.MaxStars; s++)
            {
                var k = i * LevelRecords.MaxStars + s;
                if (k >= Stars.Length || Stars[k] is not { } star) continue;
                star.SceneObject.IsActive = record.Finished;
                star.Color = s < record.Stars ? StarLit : StarUnlit;
            }
            var info = Texts.Get(Host, "level") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " · " + name;
            if (record.Finished) info += " · " + Texts.Format(Host, "best_time", TimeText.FromMs(record.BestTimeMs));
            else if (!open) info += " · " + Texts.Get(Host, "locked");
            _infoTexts[i] = info;
        }
        var (_, stars) = LevelRecords.Totals(store);
        // The total stays against its star, at the edge the back button leaves free: the right one, or the
        // left one in a right-to-left language (where its end is its left side).
        Totals?.Text = Texts.Format(Host, "stars_of", stars, Buttons.Length * LevelRecords.MaxStars);
        Totals?.RightToLeft = Texts.RightToLeft(Host);
        Info?.RightToLeft = Texts.RightToLeft(Host);
        ShowInfo(-1);
    }

    // The level under the pointer, else the one the keyboard or pad has the focus on.
    public void OnUpdate()
    {
        var shown = -1;
        var focused = Host.Ui.Focused;
        for (var i = 0; i < Buttons.Length && shown < 0; i++)
            if (Buttons[i] is { IsHovered: true }) shown = i;
        for (var i = 0; i < Buttons.Length && shown < 0; i++)
            if (Buttons[i] is { } b && ReferenceEquals(b, focused)) shown = i;
        ShowInfo(shown);
    }

    private void ShowInfo(int index)
    {
        if (index == _shownInfo || Info is null) return;
        _shownInfo = index;
        Info.SceneObject.IsActive = index >= 0;
        if (index >= 0) Info.Text = _infoTexts[index];
    }
}
