/*
 * Shows one tab and reports taps on it. Init finds the icon, the two backgrounds and the button; a
 * tap then hands the tab itself to the action set with SetClickAction. SetActiveState only swaps
 * the backgrounds, so opening the section is left to the receiver.
 */
using Engine;
using Engine.UI;

/// <summary>The tab of one market section.</summary>
public class ShopTab : Component
{
    Image? _icon;
    SceneObject? _activeBackground, _inactiveBackground;
    Button? _button;
    Action<ShopTab>? _clickAction;

    public void Init()
    {
        _icon = Child("Icon").GetComponent<Image>();
        _activeBackground = Child("Active");
        _inactiveBackground = Child("Inactive");
        _button = Child("Button").GetComponent<Button>()
            ?? throw new InvalidOperationException("Shop tab template has no button on Button.");
        _button.OnClick.AddListener(OnPressed);
    }

    public void SetSpriteFromPath(string path)
    {
        if (_icon is not null) _icon.Sprite = ShopSprites.CopyOrNone(path);
    }

    public void SetActiveState(bool isActive)
    {
        _activeBackground?.SetActive(isActive);
        _inactiveBackground?.SetActive(!isActive);
    }

    /// <summary>
    /// Replaces the earlier action; null leaves taps without effect.
    /// </summary>
    public void SetClickAction(Action<ShopTab>? action) => _clickAction = action;

    void OnPressed() => _clickAction?.Invoke(this);

    SceneObject Child(string name) =>
        Transform.Find(name)?.SceneObject ?? throw new InvalidOperationException("Shop tab template has no " + name + ".");
}
