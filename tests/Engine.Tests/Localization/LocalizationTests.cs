/*
 * Tests the static Localization class against the shipped language files and against damaged ones.
 * Its state outlives a test, so the constructor points resources and preferences at test sources
 * and then resets it, and Dispose undoes this. Loading happens at the first read, which is why the
 * resource root has to be set before anything is asked of it.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Tests.UI;
using Loc = Engine.Localization.Localization;

namespace Engine.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Kept in memory so that a saved language never reaches real preferences, and so that saves
    /// can be counted.
    /// </summary>
    readonly MemoryPreferenceStore _prefs = new();

    public LocalizationTests()
    {
        Resources.SetRoot(UiFixture.AssetsRoot);
        Preferences.Store = _prefs;
        Loc.Reset();
    }

    public void Dispose()
    {
        Loc.Reset();
        Preferences.Store = null!;
        Resources.SetRoot(null);
        _host.Dispose();
    }

    [Fact]
    public void LoadsOnDemandAndListsTheShippedLanguages()
    {
        Assert.False(Loc.IsLoaded);
        // This read is what triggers the load. With nothing stored, the language falls back to
        // English.
        Assert.Equal("English", Loc.CurrentLanguage);
        Assert.True(Loc.IsLoaded);
        Assert.Equal(new[] { "English", "Greek", "Russian" }, Loc.EnabledLanguages);
    }

    [Fact]
    public void TranslatesInTheCurrentOrANamedLanguageWithFallbacks()
    {
        Assert.Equal("Max", Loc.GetTranslation("Max"));
        Assert.Equal("Бесплатно", Loc.GetTranslation("Free", "Russian"));
        Assert.Equal("Ελληνικά", Loc.GetTranslation("Greek"));
        Assert.False(Loc.TryGetTranslation("FlagSprite", out _));
        // An unknown term comes back as its own key, so a caller gets visible text rather than
        // null.
        Assert.Equal("NoSuchTerm", Loc.GetTranslation("NoSuchTerm", "Greek"));
        Assert.Null(Loc.GetSprite("Flag"));
    }

    [Fact]
    public void ADamagedTermsFileCostsOnlyItsOwnLanguage()
    {
        var root = Directory.CreateTempSubdirectory("terms");
        try
        {
            var dir = Directory.CreateDirectory(Path.Combine(root.FullName, Loc.Folder)).FullName;
            File.WriteAllText(Path.Combine(dir, "English.json"), """{"language": "English", "terms": {"Level": "Level"}}""");
            // Cut off before its closing braces, so it does not parse at all. The next file is
            // valid JSON, but its "enabled" is a string instead of a boolean.
            File.WriteAllText(Path.Combine(dir, "Broken.json"), """{"language": "Broken", "terms": {"Level": 3""");
            File.WriteAllText(Path.Combine(dir, "Odd.json"), """{"language": "Odd", "enabled": "yes"}""");
            Resources.SetRoot(root.FullName);
            Assert.Equal(new[] { "English" }, Loc.EnabledLanguages);
            Assert.Equal("Level", Loc.GetTranslation("Level"));
        }
        finally
        {
            // The root leaves the temporary folder before that folder is deleted.
            Resources.SetRoot(UiFixture.AssetsRoot);
            root.Delete(true);
        }
    }

    [Fact]
    public void TheChosenLanguageIsPersisted()
    {
        int changes = 0;
        Loc.LanguageChanged += () => changes++;
        Loc.CurrentLanguage = "Russian";
        Assert.Equal("Уровень", Loc.GetTranslation("Level"));
        Assert.Equal(1, _prefs.SaveCount);
        // A language that is not available is ignored, and the current one stays.
        Loc.CurrentLanguage = "Klingon";
        Assert.Equal("Russian", Loc.CurrentLanguage);
        // Reset drops the loaded state, so Russian can only come back from the preference store.
        // The change count stays at 1 through the refused name and this reload.
        Loc.Reset();
        Assert.Equal("Russian", Loc.CurrentLanguage);
        Assert.Equal(1, changes);
    }
}
