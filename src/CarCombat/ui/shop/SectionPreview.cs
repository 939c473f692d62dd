/*
 * Defines a section preview as an active flag with Show and Hide, and a concrete version of it.
 * The bodies of Show, Hide and ChangeItem are empty, so calling them changes nothing and IsActive
 * merely keeps the value it is given.
 */
using Engine;

/// <summary>A section-wide preview; kept for sections that show one, none does now.</summary>
public abstract class BaseShopSectionPreview : Component
{
    public virtual bool IsActive { get; set; }
    public virtual void Show(bool skipAnimation) { }
    public virtual void Hide(bool skipAnimation) { }
}

public class SectionPreview : BaseShopSectionPreview
{
    [TemplateField] SceneObject? _view { get; set; }
    [TemplateField] SceneObject? _lastItem { get; set; }
    [TemplateField] SceneObject? _item { get; set; }

    public override bool IsActive { get; set; }
    public override void Show(bool skipAnimation) { }
    public override void Hide(bool skipAnimation) { }
    public void ChangeItem(SceneObject item) { }
}
