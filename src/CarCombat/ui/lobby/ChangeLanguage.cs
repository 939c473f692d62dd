/*
 * Rebuilds a drop-down from the enabled languages each time the component is enabled, and makes
 * the picked option the current language. Option texts are the language names themselves, so
 * OnValueChanged can assign one straight to CurrentLanguage. RefreshActiveItem then redraws the
 * label and flag from that setting.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Translations = Engine.Localization.Localization;

/// <summary>Fills its drop-down with the enabled languages and switches the current one.</summary>
public class ChangeLanguage : Component
{
    public const string FlagTerm = "FlagSprite";

    [TemplateField] public Text? activeItemText;
    [TemplateField] public Image? activeItemImg;
    Dropdown? _dropdown;

    protected override void OnEnable()
    {
        _dropdown = GetComponent<Dropdown>();
        if (_dropdown is null) return;
        var current = Translations.CurrentLanguage;
        if (!Translations.IsLoaded) Translations.LoadSources();
        var languages = Translations.EnabledLanguages;
        _dropdown.Options.Clear();
        // The first option stays selected if the current language is not among the enabled ones.
        int selected = 0;
        for (int i = 0; i < languages.Count; i++)
        {
            _dropdown.Options.Add(new DropdownOption(languages[i]));
            if (languages[i] == current) selected = i;
        }
        // Selecting without notice keeps the refill from switching the language.
        _dropdown.SetValueWithoutNotify(selected);
        // OnEnable can run many times; removing first keeps a single listener, so one pick is
        // handled once.
        _dropdown.OnValueChanged.RemoveListener(OnValueChanged);
        _dropdown.OnValueChanged.AddListener(OnValueChanged);
        RefreshActiveItem();
    }

    protected override void OnStart() => RefreshActiveItem();

    public void OnValueChanged(int index)
    {
        if (_dropdown is null) return;
        if (index < 0)
        {
            _dropdown.SetValueWithoutNotify(0);
            index = 0;
        }
        if (index < _dropdown.Options.Count) Translations.CurrentLanguage = _dropdown.Options[index].Text;
        RefreshActiveItem();
    }

    void RefreshActiveItem()
    {
        var language = Translations.CurrentLanguage;
        if (activeItemText is not null) activeItemText.Content = Translations.GetTranslation(language);
        // A language without a flag sprite leaves the previous image in place.
        if (activeItemImg is not null && FlagSprite(language) is { } sprite) activeItemImg.Sprite = sprite;
    }

    internal static Sprite? FlagSprite(string language) =>
        Translations.TryGetTranslation(FlagTerm, language, out var name) ? Translations.GetSprite(name, language) : null;
}
