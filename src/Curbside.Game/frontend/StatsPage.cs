using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Frontend;

/// <summary>
/// The stats page of the main menu: levels finished, stars, time driven, passengers carried, crashes, the
/// best and the worst level, and a bar per level of the time its best run had left of the limit. Read
/// from the store each time the page opens. Commands: "stats" opens it, "statsBack" returns.
/// </summary>
public sealed class StatsPage : Component
{
    public const string OpenCommand = "stats";
    public const string BackCommand = "statsBack";

    public SceneObject? Page { get; set; }
    public SceneObject? MainPanel { get; set; }
    public UiText? LevelsFinished { get; set; }
    public UiText? StarsText { get; set; }
    public UiText? TimeDriven { get; set; }
    public UiText? PassengersCarried { get; set; }
    public UiText? Crashes { get; set; }
    public UiText? BestLevel { get; set; }
    public UiText? WorstLevel { get; set; }
    public UiText? Empty { get; set; }
    /// <summary>One bar per level; its height is the share of the limit the best run had left.</summary>
    public UiPanel?[] Bars { get; set; } = [];
    public float ChartHeight { get; set; } = 240;
    public float StubHeight { get; set; } = 4;

    /// <summary>The share each bar shows (null: not finished), for dumps and tests.</summary>
    public float?[] Shares { get; private set; } = [];


    public void OnMyClick(string? command)
    {
        if (command == OpenCommand) Open();
        else if (command == BackCommand) Close();
    }

    public void Open()
    {
        Refresh();
        MainPanel?.IsActive = false;
        Page?.IsActive = true;
    }

    public void Close()
    {
        Page?.IsActive = false;
        MainPanel?.IsActive = true;
    }

    public void Refresh()
    {
        var store = Host.Store;
        var catalog = GameContext.Of(Host).Catalog;
        var (finished, stars) = LevelRecords.Totals(store);
        // Values stay aligned as the column is, whatever the language's direction (the words in them are put in order when drawn).
        Set(LevelsFinished, Of(finished, LevelTable.LastLevel));
        Set(StarsText, Of(stars, LevelTable.LastLevel * LevelRecords.MaxStars));
        Set(TimeDriven, TimeText.Total(Math.Max(0, store.GetInt(LevelRecords.Driven, 0))));
        Set(PassengersCarried, Math.Max(0, store.GetInt(LevelRecords.Passengers, 0)).ToString(CultureInfo.InvariantCulture));
        Set(Crashes, Math.Max(0, store.GetInt(LevelRecords.Crashes, 0)).ToString(CultureInfo.InvariantCulture));

        // Best and worst by stars first, then by the share of the limit left.
        Shares = new float?[LevelTable.LastLevel];
        int best = 0, worst = 0;
        float bestScore = float.NegativeInfinity, worstScore = float.PositiveInfinity;
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++)
        {
            var record = LevelRecords.Read(store, level);
            float? share = null;
            if (record.Finished && LevelTable.TryGetRow(level, out var row) && row.TimeLimit > 0)
                share = Math.Clamp(1f - record.BestTimeMs / 1000f / row.TimeLimit, 0f, 1f);
            Shares[level - 1] = share;
            if (share is float s)
            {
                var score = record.Stars * 10f + s;
                if (score > bestScore) { bestScore = score; best = level; }
                if (score < worstScore) { worstScore = score; worst = level; }
            }
            if (level - 1 < Bars.Length && Bars[level - 1] is { } bar) ShowBar(bar, share, record.Stars);
        }
        Set(BestLevel, best == 0 ? "—" : Name(best, catalog));
        Set(WorstLevel, worst == 0 ? "—" : Name(worst, catalog));
        Empty?.SceneObject.IsActive = finished == 0;
    }

    private void ShowBar(UiPanel bar, float? share, int stars)
    {
        var height = share is float s ? MathF.Max(StubHeight, s * ChartHeight) : StubHeight;
        bar.Size = new System.Numerics.Vector2(bar.Size.X, height);
        bar.Color = share is null ? new Color(58, 66, 84, 160) : stars switch
        {
            >= 3 => new Color(250, 196, 40),
            2 => new Color(60, 146, 240),
            _ => new Color(176, 186, 204),
        };
    }

    private string Of(int count, int total) => Texts.Format(Host, "n_of_m", count, total);

    private static string Name(int level, Levels.LevelCatalog catalog) =>
        level.ToString(CultureInfo.InvariantCulture) + " · " + catalog[level].Name;

    private static void Set(UiText? text, string value) => text?.Text = value;
}
