/*
 * Holds the handle's visibility, icon and pressed flag, which CustomSlider sets and SliderControl
 * reads.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>The handle of a segmented slider; knows whether the pointer holds it.</summary>
public class SliderHandle : Component
{
    Image? _image;

    public bool HandleIsPressed { get; set; }

    public bool IsShowing => SceneObject.ActiveSelf;

    protected override void OnWake() => _image = Transform.Find("BehaviourIcon")?.SceneObject.GetComponent<Image>();

    /// <summary>
    /// A handle hidden while held drops the flag here, so SliderControl does not treat it as still
    /// dragged when it reappears.
    /// </summary>
    protected override void OnDisable() => HandleIsPressed = false;

    public void SetShowState(bool isActive) => SceneObject.SetActive(isActive);

    public void SetHandleSprite(Sprite? sprite)
    {
        if (_image is not null) _image.Sprite = sprite;
    }

    public Sprite? HandleSprite => _image?.Sprite;
}
