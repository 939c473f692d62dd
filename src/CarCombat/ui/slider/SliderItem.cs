using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>One state of a segmented slider: a button with an active and an inactive look.</summary>
public class SliderItem : Component, IPointerDownHandler
{
    public event Action<SliderItem>? OnClick;

    Image? _activeImage;
    Image? _inactiveImage;
    Button? _button;

    public bool IsActive => _activeImage is not null && _activeImage.SceneObject.ActiveInHierarchy;

    public Sprite? ActiveSprite => _activeImage?.Sprite;

    protected override void OnWake()
    {
        _activeImage = Transform.Find("ActiveItemImg")?.SceneObject.GetComponent<Image>();
        _inactiveImage = Transform.Find("InactiveItemImg")?.SceneObject.GetComponent<Image>();
        _button = GetComponent<Button>();
        // Selection follows the press, not the click; the click is left without effect.
        _button?.OnClick.AddListener(static () => { });
    }

    protected override void OnStart() => SetActiveState(false);

    public void OnPointerDown(PointerEventData e) => OnClick?.Invoke(this);

    public void SetActiveState(bool isActive)
    {
        _activeImage?.SceneObject.SetActive(isActive);
        _inactiveImage?.SceneObject.SetActive(!isActive);
    }

    public void SetSpritesForStates(Sprite? activeSprite, Sprite? inactiveSprite)
    {
        if (_activeImage is not null) _activeImage.Sprite = activeSprite;
        if (_inactiveImage is not null) _inactiveImage.Sprite = inactiveSprite;
    }
}
