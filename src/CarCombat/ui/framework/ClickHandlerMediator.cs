using Engine;
using Engine.UI;

/// <summary>Turns a pointer click on its object into <see cref="OnClick"/>, which is never empty.</summary>
public sealed class ClickHandlerMediator : Component, IPointerClickHandler
{
    public event Action OnClick = static () => { };

    public void OnPointerClick(PointerEventData e) => OnClick();
}
