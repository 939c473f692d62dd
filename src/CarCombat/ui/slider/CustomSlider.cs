/*
 * Lets the base slider process each pointer press or release first, then records it in the
 * handle's HandleIsPressed, from which SliderControl tells a drag from a handle at rest.
 */
using Engine.UI;

/// <summary>A slider that tells its handle while the pointer presses it.</summary>
public class CustomSlider : Slider
{
    SliderHandle? _handle;

    public SliderHandle? Handle => _handle ??= Transform.Find("Handle Slide Area/Handle")?.SceneObject.GetComponent<SliderHandle>();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (Handle is not null) Handle.HandleIsPressed = true;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (Handle is not null) Handle.HandleIsPressed = false;
    }
}
