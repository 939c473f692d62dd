namespace Engine.UI;

public enum SelectionTransition { None, ColorTint }

/// <summary>
/// Base of pointer controls: an interactable flag (and the canvas groups above, which can switch it off) and a colour
/// tint of a target graphic for the normal, pressed and disabled states. A control that is not interactable still
/// catches the pointer; it only ignores it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    bool _pressed;
    internal bool GroupsAllowInteraction = true;

    [TemplateField] public bool Interactable { get; set; } = true;
    [TemplateField] public Graphic? TargetGraphic { get; set; }
    [TemplateField] public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    [TemplateField] public Color NormalColor { get; set; } = Color.White;
    [TemplateField] public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    [TemplateField] public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    [TemplateField] public float ColorMultiplier { get; set; } = 1f;

    public bool IsPressed => _pressed;

    /// <summary>Interactable itself, enabled, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && GroupsAllowInteraction && IsActiveAndEnabled;

    protected internal override void OnWake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => _pressed = false;

    /// <summary>Sets the target graphic's tint for the current state (the canvas calls it while laying out).</summary>
    internal void ApplyTint()
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is null) return;
        var c = !IsInteractable() ? DisabledColor : _pressed ? PressedColor : NormalColor;
        TargetGraphic.TintColor = new Color(c.R * ColorMultiplier, c.G * ColorMultiplier, c.B * ColorMultiplier, c.A * ColorMultiplier);
    }
}

/// <summary>A button: its click event runs its listeners in order when a press is released over it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [TemplateField] public TemplateEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks in code, with the same interactable check.</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
