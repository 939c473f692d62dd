/*
 * Keeps a checked flag and an interactable flag, and redraws both images and the button from them
 * in Refresh. A press flips the flag and raises OnChangeState, while SetState changes it without
 * the event, so owners can load a stored value without triggering their own handler.
 */
using Engine;
using Engine.UI;

/// <summary>A two-state switch over a button; presses flip it, <see cref="SetState"/> sets it silently.</summary>
public class CheckBox : Component
{
    public event Action<bool>? OnChangeState;

    [TemplateField] protected Button? _button;
    [TemplateField] protected Image? _activeImage;
    [TemplateField] protected Image? _inactiveImage;
    [TemplateField] protected bool _isInteractable = true;
    [TemplateField] protected bool _isChecked = true;

    public bool IsInteractable => _isInteractable;
    public bool IsChecked => _isChecked;

    protected override void OnStart() => _button?.OnClick.AddListener(OnPress);

    public void SetState(bool isEnabled)
    {
        _isChecked = isEnabled;
        Refresh();
    }

    public void SetInteractable(bool isInteractable)
    {
        _isInteractable = isInteractable;
        Refresh();
    }

    public void OnPress()
    {
        if (!_isInteractable) return;
        _isChecked = !_isChecked;
        Refresh();
        // Raised after Refresh, so listeners find the flag and the images already in the new
        // state.
        OnChangeState?.Invoke(_isChecked);
    }

    void Refresh()
    {
        _activeImage?.SceneObject.SetActive(_isChecked);
        _inactiveImage?.SceneObject.SetActive(!_isChecked);
        if (_button is null) return;
        _button.Interactable = _isInteractable;
        // The button's target graphic follows whichever image is visible, since the other one is
        // switched off.
        _button.TargetGraphic = _isChecked ? _activeImage : _inactiveImage;
    }
}
