using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The level-complete panel's results: time used, time left, health left and pick-ups, which count up
/// from zero in half a second of real time (the game is frozen behind the panel), the stars lighting as
/// the count passes them, and "New best!" when the run beat the level's best time.
/// </summary>
public sealed class ResultsCard : Component, IFrameUpdate
{
    public const float CountSeconds = 0.5f;

    public UiText? TimeUsedText { get; set; }
    public UiText? TimeLeftText { get; set; }
    public UiText? HealthText { get; set; }
    public UiText? PassengersText { get; set; }
    public SceneObject? NewBest { get; set; }
    public UiImage?[] StarImages { get; set; } = [];
    public Color StarLit { get; set; } = new(250, 196, 40);
    public Color StarUnlit { get; set; } = new(70, 78, 96);

    private RunResult _result;
    private int _stars;
    private float _progress = 1f;
    private bool _shown;
    private int _shownTenthsUsed = -1, _shownTenthsLeft = -1, _shownHealth = -1, _shownPickups = -1, _shownStars = -1;

    /// <summary>True while the numbers are still counting up.</summary>
    public bool Counting => _shown && _progress < 1f;


    public void Show(RunResult result, int stars, bool newBest)
    {
        _result = result;
        _stars = stars;
        _progress = 0f;
        _shown = true;
        NewBest?.IsActive = newBest;
        Refresh();
    }

    public void OnUpdate()
    {
        if (!Counting) return;
        _progress = Math.Min(1f, _progress + Clock.RealDeltaTime / CountSeconds);
        Refresh();
    }

    private void Refresh()
    {
        // Ease out: fast at first, settling on the final numbers.
        var k = 1f - (1f - _progress) * (1f - _progress);
        if (_progress >= 1f) k = 1f;
        var times = GameContext.Of(Host).TimeTexts;
        SetTime(times, TimeUsedText, _result.TimeUsed * k, ref _shownTenthsUsed);
        SetTime(times, TimeLeftText, _result.TimeLeft * k, ref _shownTenthsLeft);
        var health = (int)MathF.Round(_result.Health * k);
        if (HealthText is not null && health != _shownHealth)
        {
            _shownHealth = health;
            HealthText.Text = GameContext.Of(Host).NumberTexts.Of("", health, "%");
        }
        var pickups = (int)MathF.Round(_result.Pickups * k);
        if (PassengersText is not null && pickups != _shownPickups)
        {
            _shownPickups = pickups;
            PassengersText.Text = GameContext.Of(Host).NumberTexts.Of(pickups, "/", _result.PickupsNeeded);
        }
        var lit = Math.Min(_stars, (int)MathF.Floor(_progress * StarImages.Length + 1e-4f));
        if (_progress >= 1f) lit = _stars;
        if (lit != _shownStars)
        {
            _shownStars = lit;
            for (var i = 0; i < StarImages.Length; i++)
                if (StarImages[i] is { } img) img.Color = i < lit ? StarLit : StarUnlit;
        }
    }

    private static void SetTime(TimeText.Kept times, UiText? text, float seconds, ref int shownTenths)
    {
        var tenths = (int)MathF.Floor(seconds * 10f + 1e-3f);
        if (text is null || tenths == shownTenths) return;
        shownTenths = tenths;
        text.Text = times.Of(seconds);
    }
}
