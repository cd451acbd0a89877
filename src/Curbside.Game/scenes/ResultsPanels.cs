using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Scenes;

/// <summary>
/// The end panels' judgement: the level-complete card with the stars, "New best!" and the four result
/// rows beside the buttons, and the game-over card's line and bar of how close the run came.
/// </summary>
internal static class ResultsPanels
{
    /// <summary>The level-complete panel: results on the left, the buttons on the right.</summary>
    public static SceneObject LevelComplete(Scene scene, SceneObject canvas, Action<UiButton> command, RunResults results)
    {
        var shade = UiKit.Dim(scene, canvas, "levelCompletePanel");
        // Raised a little, so that the on-screen pedals and arrows at the bottom edge stay clear of it.
        var card = UiKit.CardPanel(scene, shade, "levelCompletePanelCard", new Vector2(0.5f, 0.5f), new Vector2(0, -45), new Vector2(940, 420), UiKit.Good);
        UiKit.Title(scene, card, "levelCompletePanelTitle", "level_complete", 52, UiKit.GoodText, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(880, 64));

        var left = scene.CreateObject("resultsCard", card);
        var leftPanel = left.Add<UiPanel>();
        leftPanel.Place(new Vector2(0, 0), new Vector2(36, 88), new Vector2(500, 312));
        leftPanel.Color = new Color(255, 255, 255, 12);
        leftPanel.BlocksPointer = false;
        var cardComp = left.Add<ResultsCard>();
        results.Card = cardComp;

        var stars = new UiImage?[LevelRecords.MaxStars];
        for (var i = 0; i < stars.Length; i++)
        {
            var img = scene.CreateObject("resultStar" + (i + 1), left).Add<UiImage>();
            img.Sprite = "star";
            img.Color = cardComp.StarUnlit;
            // The middle star a little larger and higher, as on a podium.
            var size = i == 1 ? 76f : 62f;
            img.Place(new Vector2(0.5f, 0), new Vector2((i - 1) * 92, i == 1 ? 6 : 18), new Vector2(size, size));
            stars[i] = img;
        }
        cardComp.StarImages = stars;

        var best = UiKit.Label(scene, left, "resultNewBest", "new_best", 28, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(460, 36));
        best.Bold = true;
        best.OutlineWidth = 2;
        cardComp.NewBest = best.SceneObject;
        best.SceneObject.IsActive = false;

        cardComp.TimeUsedText = Row(scene, left, 0, "resultTimeUsed", "time_used");
        cardComp.TimeLeftText = Row(scene, left, 1, "resultTimeLeft", "time_left");
        cardComp.HealthText = Row(scene, left, 2, "resultHealth", "health_left");
        cardComp.PassengersText = Row(scene, left, 3, "resultPassengers", "passengers");

        (string Command, string Term, Color Color)[] buttons = [("next", "next", UiKit.Good), ("retry", "retry", UiKit.Neutral), ("main", "main_menu", UiKit.Neutral)];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (cmd, term, color) = buttons[i];
            UiKit.Button(scene, card, cmd, cmd, term, new Vector2(1, 0), new Vector2(-36, 108 + i * 96), new Vector2(330, 78), color).OnClick = command;
        }
        shade.IsActive = false;
        return shade;
    }

    // A caption on the left and its value on the right; the value text is named for the dump.
    private static UiText Row(Scene scene, SceneObject parent, int row, string valueName, string captionTerm)
    {
        var y = 128 + row * 44;
        var caption = UiKit.Label(scene, parent, valueName + "Caption", captionTerm, 24, UiKit.Muted, new Vector2(0, 0), new Vector2(26, y), new Vector2(260, 40));
        caption.HorizontalAlign = TextAlign.Start;
        var value = UiKit.Text(scene, parent, valueName, "", 30, UiKit.Ink, new Vector2(1, 0), new Vector2(-26, y), new Vector2(190, 40));
        value.HorizontalAlign = TextAlign.End;
        value.Bold = true;
        return value;
    }

    /// <summary>The game-over card's "4 of 6 passengers" and a bar of the same, under the reason.</summary>
    public static void GameOverProgress(Scene scene, SceneObject card, RunResults results, float top)
    {
        results.GameOverProgress = UiKit.Text(scene, card, "gameoverPanelProgress", "", 28, UiKit.Ink, new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(520, 36));
        results.GameOverProgress.Bold = true;
        results.GameOverBar = UiKit.ProgressBar(scene, card, "gameoverPanelBar", new Vector2(0.5f, 0), new Vector2(0, top + 42), new Vector2(380, 16));
    }
}
