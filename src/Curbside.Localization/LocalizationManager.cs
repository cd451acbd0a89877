using System.Globalization;
using Curbside.Engine;

namespace Curbside.Localization;

/// <summary>
/// The localization of one host: its translation sources, the one current language, and the localized
/// texts that are enabled now. The current language is remembered in the store under
/// <see cref="StoreKey"/> and restored when the manager is first used; with nothing (usable) stored it
/// takes the system language if a source has it, else the first language of the first source.
/// </summary>
public sealed class LocalizationManager
{
    /// <summary>The store key of the remembered language (a string: the language's name).</summary>
    public const string StoreKey = "localization.language";

    private readonly Store _store;
    private readonly Func<CultureInfo> _systemCulture;
    private readonly List<TranslationTable> _sources = [];
    private readonly List<LocalizedText> _texts = [];
    private Language? _current;
    private bool _initialized;

    /// <param name="store">Where the current language is remembered.</param>
    /// <param name="systemCulture">The system's language; the runtime's UI culture when null.</param>
    public LocalizationManager(Store store, Func<CultureInfo>? systemCulture = null)
    {
        _store = store;
        _systemCulture = systemCulture ?? (() => CultureInfo.CurrentUICulture);
    }

    /// <summary>The manager of the run <paramref name="host"/> belongs to (registered when the run is set up).</summary>
    public static LocalizationManager Of(GameHost host) => host.Services.Get<LocalizationManager>();

    /// <summary>Gives a run its manager: a fresh one on its store, or one of the caller's making (tests: a chosen system culture).</summary>
    public static LocalizationManager Install(GameHost host, LocalizationManager? manager = null) =>
        host.Services.Add(manager ?? new LocalizationManager(host.Store));

    /// <summary>
    /// Run by every localized text each time it becomes enabled, right after it localized itself: the
    /// place for a game's own step. Null runs nothing.
    /// </summary>
    public Action<LocalizedText>? TextEnabled { get; set; }

    /// <summary>Raised after the current language changed and every enabled text was re-localized.</summary>
    public event Action<Language>? LanguageChanged;

    public IReadOnlyList<TranslationTable> Sources => _sources;

    /// <summary>The enabled localized texts, in the order they were enabled.</summary>
    public IReadOnlyList<LocalizedText> Texts => _texts;

    public void AddSource(TranslationTable table)
    {
        _sources.Add(table);
        // A manager asked before it had any language could not decide; let it decide again now.
        if (_current is null) _initialized = false;
    }

    /// <summary>The current language (initializing on first use); null only while no source has a language.</summary>
    public Language? CurrentLanguage
    {
        get
        {
            EnsureInitialized();
            return _current;
        }
    }

    public bool IsRightToLeft => CurrentLanguage?.IsRightToLeft ?? false;

    /// <summary>
    /// The language a name stands for: a language of exactly that name in any source, else the same
    /// language with another region ("French (Canada)" → "French", "Chinese (PRC)" → "Chinese (Simplified)").
    /// Where the region implies a script, a language in that script comes first: "Chinese (Taiwan)" is
    /// the Traditional Chinese of a source (code "zh-Hant"), whatever its name.
    /// </summary>
    public Language? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // The device's language is asked for each time a text is enabled: the last answer is kept until the sources change.
        if (_sourcesResolved == _sources.Count && string.Equals(name, _resolvedName, StringComparison.Ordinal)) return _resolved;
        var found = ResolveAnew(name);
        _resolvedName = name;
        _resolved = found;
        _sourcesResolved = _sources.Count;
        return found;
    }

    private string? _resolvedName;
    private Language? _resolved;
    private int _sourcesResolved = -1;

    private Language? ResolveAnew(string name)
    {
        foreach (var s in _sources)
            if (s.FindExact(name) is { } exact) return exact;
        if (Language.ScriptOfName(name) is { } script)
            foreach (var s in _sources)
                if (s.FindSameLanguage(name, script) is { } written) return written;
        foreach (var s in _sources)
            if (s.FindSameLanguage(name) is { } same) return same;
        return null;
    }

    /// <summary>Whether any source has the language, by exact name or with the region dropped.</summary>
    public bool HasLanguage(string? name)
    {
        EnsureInitialized();
        return Resolve(name) is not null;
    }

    /// <summary>
    /// Switches to the language the name resolves to: remembers it, sets the text direction and
    /// re-localizes every enabled text. Nothing happens when nothing resolves or it is current already.
    /// </summary>
    /// <returns>Whether the language changed.</returns>
    public bool SetCurrentLanguage(string? name)
    {
        EnsureInitialized();
        var language = Resolve(name);
        if (language is null || language == _current) return false;
        _current = language;
        _store.SetString(StoreKey, language.Name);
        LocalizeAll(force: true);
        LanguageChanged?.Invoke(language);
        return true;
    }

    /// <summary>The term in the current language (the source's first language where that cell is empty); null if no source has the term.</summary>
    public string? Translate(string term)
    {
        var current = CurrentLanguage;
        if (current is not null)
            foreach (var s in _sources)
                if (s.Translate(term, current.Name) is { } text) return text;
        foreach (var s in _sources)
            if (s.Fallback(term) is { } text) return text;
        return null;
    }

    /// <summary>Re-localizes every enabled localized text.</summary>
    public void LocalizeAll(bool force)
    {
        // A text's localization never enables or disables texts, so the list holds still while we walk it.
        for (var i = 0; i < _texts.Count; i++) _texts[i].Localize(force);
    }

    internal void Register(LocalizedText text)
    {
        if (!_texts.Contains(text)) _texts.Add(text);
    }

    internal void Unregister(LocalizedText text) => _texts.Remove(text);

    private void EnsureInitialized()
    {
        if (_initialized) return;
        if (_sources.Count == 0) return;
        _initialized = true;
        var stored = _store.GetString(StoreKey, "");
        _current = Resolve(stored) ?? FromCulture(SafeSystemCulture()) ?? FirstLanguage();
    }

    private CultureInfo? SafeSystemCulture()
    {
        try
        {
            return _systemCulture();
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    private Language? FirstLanguage()
    {
        foreach (var s in _sources)
            if (s.Languages.Count > 0) return s.Languages[0];
        return null;
    }

    /// <summary>
    /// The language of a culture: by the culture's name or one of its parents' ("zh-HK" → "zh-Hant",
    /// "fr-CA" → "fr"), else by the bare language code ("pt-PT" → the first "pt-…" language).
    /// </summary>
    public Language? FromCulture(CultureInfo? culture)
    {
        if (culture is null || culture.Name.Length == 0) return null;
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
            foreach (var s in _sources)
                foreach (var l in s.Languages)
                    if (string.Equals(l.Code, c.Name, StringComparison.OrdinalIgnoreCase)) return l;
        var bare = culture.TwoLetterISOLanguageName;
        foreach (var s in _sources)
            foreach (var l in s.Languages)
                if (string.Equals(l.BaseCode, bare, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }
}
