using Curbside.Engine;

namespace Curbside.Localization;

/// <summary>
/// Applies a configured language: at start if <see cref="ApplyOnStart"/>, or when <see cref="Apply"/> is
/// called (a button, a menu). Games add their own ways of choosing beside it.
/// </summary>
public sealed class LanguageSetter : Component
{
    public string LanguageName { get; set; } = "";

    public bool ApplyOnStart { get; set; }

    public LocalizationManager Manager => LocalizationManager.Of(Host);

    protected override void OnStart()
    {
        if (ApplyOnStart) Apply();
    }

    /// <summary>Makes <see cref="LanguageName"/> current (region may be dropped); false if nothing changed.</summary>
    public bool Apply() => Manager.SetCurrentLanguage(LanguageName);
}
