/*
 * Translates a label in place at start and sets the flag that goes with it.
 */
using Engine;
using Engine.UI;
using Translations = Engine.Localization.Localization;

/// <summary>One language's name and flag; the template text names the language.</summary>
public class LanguageItem : Component
{
    [TemplateField] public Text? text;
    [TemplateField] public Image? flagImage;
    public string term = "";

    protected override void OnStart()
    {
        if (text is null) return;
        // Read before the label is overwritten, because the authored text is both the translation
        // term and the language name for the flag.
        term = text.Content;
        text.Content = Translations.GetTranslation(term);
        if (flagImage is not null && ChangeLanguage.FlagSprite(term) is { } sprite) flagImage.Sprite = sprite;
    }
}
