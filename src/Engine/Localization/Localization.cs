using System.Text.Json;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Localization;

/// <summary>One language's terms file ("Localization/&lt;Language&gt;.json"): name, code, enabled flag, terms, and
/// sprite names mapped to resource paths.</summary>
public sealed class LanguageSource
{
    public string Language { get; init; } = "";
    public string Code { get; init; } = "";
    public bool Enabled { get; init; } = true;
    public Dictionary<string, string> Terms { get; init; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Sprites { get; init; } = new(StringComparer.Ordinal);

    public static LanguageSource Parse(string json, string fallbackName)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var src = new LanguageSource
        {
            Language = root.TryGetProperty("language", out var l) ? l.GetString() ?? fallbackName : fallbackName,
            Code = root.TryGetProperty("code", out var c) ? c.GetString() ?? "" : "",
            Enabled = !root.TryGetProperty("enabled", out var e) || e.GetBoolean(),
        };
        if (root.TryGetProperty("terms", out var terms))
            foreach (var p in terms.EnumerateObject()) src.Terms[p.Name] = p.Value.GetString() ?? "";
        if (root.TryGetProperty("sprites", out var sprites))
            foreach (var p in sprites.EnumerateObject()) src.Sprites[p.Name] = p.Value.GetString() ?? "";
        return src;
    }
}

/// <summary>
/// Terms translated into the current language or a named one. The sources are the terms files under
/// "Localization", loaded on first use (or by <see cref="LoadSources"/>). The current language is kept in the
/// preferences; without a stored choice it is English (or the first enabled language). A term missing in a
/// language falls back to the default language, then to the term itself.
/// </summary>
public static class Localization
{
    public const string Folder = "Localization";
    public const string PreferenceKey = "Localization.CurrentLanguage";
    public const string DefaultLanguage = "English";

    static readonly List<LanguageSource> Sources = new();
    static string? _current;
    static bool _registered;

    public static event Action? LanguageChanged;

    public static bool IsLoaded => Sources.Count > 0;

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        Resources.RegisterLoader(".json", typeof(LanguageSource), Load);
    }

    // A damaged terms file costs its own language only.
    static LanguageSource? Load(ResourceFile file)
    {
        try { return LanguageSource.Parse(file.ReadAllText(), Path.GetFileNameWithoutExtension(file.FullPath)); }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            PlatformLog.Error($"Localization: damaged terms file \"{file.FullPath}\": {ex.Message}");
            return null;
        }
    }

    /// <summary>Loads every terms file; a damaged file is skipped with an error in the log.</summary>
    public static void LoadSources()
    {
        EnsureRegistered();
        Sources.Clear();
        LanguageSource[] found;
        try { found = Resources.LoadAll<LanguageSource>(Folder); }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex, "Localization");
            found = [];
        }
        Sources.AddRange(found);
        if (Sources.Count == 0) PlatformLog.Warning($"Localization: no terms files under \"{Folder}\".");
    }

    /// <summary>Forgets the loaded sources and the current language (tests).</summary>
    public static void Reset()
    {
        Sources.Clear();
        _current = null;
    }

    static void EnsureLoaded()
    {
        if (!IsLoaded) LoadSources();
    }

    /// <summary>Names of the enabled languages, in file order.</summary>
    public static IReadOnlyList<string> EnabledLanguages
    {
        get
        {
            EnsureLoaded();
            var list = new List<string>();
            foreach (var s in Sources) if (s.Enabled) list.Add(s.Language);
            return list;
        }
    }

    public static string CurrentLanguage
    {
        get
        {
            if (_current is not null) return _current;
            EnsureLoaded();
            var stored = Preferences.GetString(PreferenceKey, "");
            _current = Find(stored) is { Enabled: true } ? stored : Find(DefaultLanguage) is { Enabled: true } ? DefaultLanguage : FirstEnabled() ?? DefaultLanguage;
            return _current;
        }
        set
        {
            EnsureLoaded();
            var src = Find(value);
            if (src is null || !src.Enabled)
            {
                PlatformLog.Warning($"Localization: language \"{value}\" is not available.");
                return;
            }
            bool changed = _current != value;
            _current = value;
            Preferences.SetString(PreferenceKey, value);
            Preferences.Save();
            if (changed) LanguageChanged?.Invoke();
        }
    }

    public static string CurrentLanguageCode => Find(CurrentLanguage)?.Code ?? "";

    public static bool TryGetTranslation(string term, out string translation) => TryGetTranslation(term, CurrentLanguage, out translation);

    /// <summary>The term in exactly that language, without fallback.</summary>
    public static bool TryGetTranslation(string term, string language, out string translation)
    {
        EnsureLoaded();
        translation = "";
        return Find(language)?.Terms.TryGetValue(term, out translation!) == true;
    }

    public static string GetTranslation(string term) => GetTranslation(term, CurrentLanguage);

    public static string GetTranslation(string term, string language)
    {
        if (TryGetTranslation(term, language, out var t)) return t;
        if (language != DefaultLanguage && TryGetTranslation(term, DefaultLanguage, out t)) return t;
        return term;
    }

    /// <summary>The sprite the current language names <paramref name="name"/>, or none.</summary>
    public static Sprite? GetSprite(string name) => GetSprite(name, CurrentLanguage);

    public static Sprite? GetSprite(string name, string language)
    {
        EnsureLoaded();
        var src = Find(language);
        if (src is null || !src.Sprites.TryGetValue(name, out var path) || !Resources.IsValidPath(path)) return null;
        return Resources.Load<Sprite>(path);
    }

    static LanguageSource? Find(string language)
    {
        foreach (var s in Sources) if (string.Equals(s.Language, language, StringComparison.Ordinal)) return s;
        return null;
    }

    static string? FirstEnabled()
    {
        foreach (var s in Sources) if (s.Enabled) return s.Language;
        return null;
    }
}
