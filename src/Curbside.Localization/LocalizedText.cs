using Curbside.Engine;

namespace Curbside.Localization;

/// <summary>
/// Shows a term in the current language in its object's <see cref="UiText"/>, with the language's
/// direction. Localizes itself each time it becomes enabled (skipping the work if nothing changed since
/// its last localization), then runs the manager's <see cref="LocalizationManager.TextEnabled"/> step.
/// </summary>
public sealed class LocalizedText : Component
{
    private string _term = "";
    private string? _argument;
    private string? _doneLanguage;
    private string? _doneTerm;
    private string? _doneArgument;

    /// <summary>The term key ("play", "settings", ...).</summary>
    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            if (IsLive) Localize(force: false);
        }
    }

    /// <summary>Fills "{0}" in the translation (a level number, seconds left); null leaves the text as translated.</summary>
    public string? Argument
    {
        get => _argument;
        set
        {
            _argument = value;
            if (IsLive) Localize(force: false);
        }
    }

    public UiText? Target => Get<UiText>();

    public LocalizationManager Manager => LocalizationManager.Of(Host);

    protected override void OnEnable()
    {
        var manager = Manager;
        manager.Register(this);
        Localize(force: false);
        manager.TextEnabled?.Invoke(this);
    }

    protected override void OnDisable() => Manager.Unregister(this);

    /// <summary>Puts the term's text into the UiText. Without forcing, does nothing when language, term and argument are as last time.</summary>
    public void Localize(bool force)
    {
        var manager = Manager;
        var language = manager.CurrentLanguage;
        var target = Target;
        if (target is null) return;
        if (!force && _doneLanguage is not null && _doneLanguage == language?.Name && _doneTerm == _term && _doneArgument == _argument) return;
        var text = manager.Translate(_term);
        if (text is null) return;
        target.Text = _argument is null ? text : text.Replace("{0}", _argument, StringComparison.Ordinal);
        target.RightToLeft = language?.IsRightToLeft ?? false;
        _doneLanguage = language?.Name;
        _doneTerm = _term;
        _doneArgument = _argument;
    }
}
