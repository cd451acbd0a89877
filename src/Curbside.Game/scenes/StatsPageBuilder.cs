using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Scenes;

/// <summary>
/// The main menu's stats page, saved hidden, and the button that opens it: the player's totals on the
/// left, a bar chart of every level's best run (time left of the limit) on the right.
/// </summary>
internal static class StatsPageBuilder
{
    private const float ChartWidth = 600, ChartHeight = 250;

    public static StatsPage Build(Scene scene, SceneObject canvas, SceneObject mainPanel, AudioSource? click)
    {
        var pageObj = UiKit.Dim(scene, canvas, "statsPanel");
        var page = pageObj.Add<StatsPage>();
        page.Page = pageObj;
        page.MainPanel = mainPanel;
        var onClick = UiKit.WithClick(click, b => page.OnMyClick(b.Command));

        var open = UiKit.Button(scene, mainPanel, "stats", StatsPage.OpenCommand, "stats", new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(284, 68),
            UiKit.Quiet, "star", 26);
        open.OnClick = onClick;

        var card = UiKit.CardPanel(scene, pageObj, "statsCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160, 620), UiKit.Accent);
        var title = UiKit.Title(scene, card, "statsTitle", "stats", 48, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(1000, 60));

        page.LevelsFinished = Row(scene, card, 0, "statsLevels", "levels_finished");
        page.StarsText = Row(scene, card, 1, "statsStars", "stars");
        page.TimeDriven = Row(scene, card, 2, "statsTimeDriven", "time_driven");
        page.PassengersCarried = Row(scene, card, 3, "statsPassengers", "passengers_carried");
        page.Crashes = Row(scene, card, 4, "statsCrashes", "crashes");
        page.BestLevel = Row(scene, card, 5, "statsBestLevel", "best_level", 21);
        page.WorstLevel = Row(scene, card, 6, "statsWorstLevel", "worst_level", 21);

        // The chart: one bar per level standing on a base line, the level numbers under it.
        var chart = UiKit.Panel(scene, card, "statsChart", new Vector2(1, 0), new Vector2(-36, 110), new Vector2(ChartWidth + 40, ChartHeight + 70), new Color(255, 255, 255, 10));
        chart.Get<UiPanel>()!.BlocksPointer = false;
        var baseLine = UiKit.Panel(scene, chart, "statsChartBase", new Vector2(0, 0), new Vector2(14, 20 + ChartHeight), new Vector2(ChartWidth + 12, 2), UiKit.Muted);
        baseLine.Get<UiPanel>()!.CornerRadius = 0;
        baseLine.Get<UiPanel>()!.BlocksPointer = false;
        Scale(scene, chart, "statsChart100", "100%", 20);
        Scale(scene, chart, "statsChart50", "50%", 20 + ChartHeight / 2);
        var bars = new UiPanel?[LevelTable.LastLevel];
        var step = ChartWidth / bars.Length;
        for (var i = 0; i < bars.Length; i++)
        {
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var x = 20 + i * step;
            var bar = scene.CreateObject("statsBar" + number, chart).Add<UiPanel>();
            // Anchored at the bottom: a taller bar grows upwards from the base line.
            bar.Place(new Vector2(0, 1), new Vector2(x, -50), new Vector2(step - 8, 4));
            bar.CornerRadius = 4;
            bar.BlocksPointer = false;
            bars[i] = bar;
            var label = UiKit.Text(scene, chart, "statsBarLabel" + number, number, 16, UiKit.Muted, new Vector2(0, 1), new Vector2(x - 4, -18), new Vector2(step, 24));
            label.Shadow = false;
        }
        page.Bars = bars;
        page.ChartHeight = ChartHeight;
        var caption = UiKit.Label(scene, card, "statsChartCaption", "chart_caption", 20, UiKit.Muted, new Vector2(1, 0), new Vector2(-36, 440), new Vector2(ChartWidth + 40, 30));
        // Centred over the chart, clear of the scale's "50%" at its right edge.
        page.Empty = UiKit.Label(scene, card, "statsEmpty", "no_records", 24, UiKit.Ink, new Vector2(1, 0), new Vector2(-106, 204), new Vector2(ChartWidth - 100, 72));
        page.Empty.Wrap = true;

        // A portrait window takes the chart under the figures, in a card of the chart's width, at full
        // size. (On an object of its own that stays active, so the page opens in the right shape.)
        const float down = 410;
        var portrait = scene.CreateObject("statsPortrait").Add<PortraitPlace>();
        portrait.Add(card.Get<UiPanel>()!, 0, new Vector2(ChartWidth + 120, 440 + down + 30 + 30 + 76 + 26));
        portrait.Add(title, 18, new Vector2(ChartWidth + 40, 60));
        portrait.Add(chart.Get<UiPanel>()!, 110 + down);
        portrait.Add(caption, 440 + down);
        portrait.Add(page.Empty, 204 + down);

        var back = UiKit.Button(scene, card, "statsBack", StatsPage.BackCommand, "back", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(300, 76), UiKit.Neutral, "back", 30);
        back.OnClick = onClick;
        // Escape (or the pad's B) takes the back step; the focus starts on it.
        back.IsCancel = true;
        back.PreferredFocus = true;
        pageObj.IsActive = false;
        return page;
    }

    // A faint line across the chart with its mark at the right end, just above it.
    private static void Scale(Scene scene, SceneObject chart, string name, string text, float y)
    {
        var line = UiKit.Panel(scene, chart, name + "Line", new Vector2(0, 0), new Vector2(14, y), new Vector2(ChartWidth + 12, 1), new Color(255, 255, 255, 40));
        line.Get<UiPanel>()!.CornerRadius = 0;
        line.Get<UiPanel>()!.BlocksPointer = false;
        var t = UiKit.Text(scene, chart, name, text, 14, UiKit.Muted, new Vector2(1, 0), new Vector2(-8, y - 18), new Vector2(60, 18));
        t.HorizontalAlign = TextAlign.End;
        t.Shadow = false;
    }

    // The caption and its value in boxes that do not touch, so neither runs into the other in either direction.
    private static UiText Row(Scene scene, SceneObject card, int row, string valueName, string captionTerm, float valueSize = 25)
    {
        var y = 110 + row * 54;
        var caption = UiKit.Label(scene, card, valueName + "Caption", captionTerm, 21, UiKit.Muted, new Vector2(0, 0), new Vector2(40, y), new Vector2(200, 44));
        caption.HorizontalAlign = TextAlign.Start;
        var value = UiKit.Text(scene, card, valueName, "", valueSize, UiKit.Ink, new Vector2(0, 0), new Vector2(250, y), new Vector2(220, 44));
        value.HorizontalAlign = TextAlign.End;
        value.Bold = true;
        return value;
    }
}
