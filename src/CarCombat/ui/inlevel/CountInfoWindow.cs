/*
 * Shows a number with one of two icons. OnShowed switches both icons off, so SetCars or SetZombie
 * must follow the completed show, or its icon disappears again; neither call switches the other
 * icon off.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>How many enemy cars or zombies are left, with the matching icon.</summary>
public class CountInfoWindow : ParameterlessWindow
{
    [TemplateField] public SceneObject? _cars;
    [TemplateField] public Text? _textValue;
    [TemplateField] public SceneObject? _zombies;

    public void SetValue(int value)
    {
        if (_textValue is not null) _textValue.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetCars() => _cars?.SetActive(true);

    public void SetZombie() => _zombies?.SetActive(true);

    protected override void OnShowed()
    {
        _cars?.SetActive(false);
        _zombies?.SetActive(false);
    }
}
