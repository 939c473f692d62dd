namespace Engine.UI;

/// <summary>Alpha, interactivity and pointer blocking for a subtree; each multiplies (or ands) with the groups above
/// unless <see cref="IgnoreParentGroups"/> is set.</summary>
public sealed class CanvasGroup : Component
{
    [TemplateField] public float Alpha { get; set; } = 1f;
    [TemplateField] public bool Interactable { get; set; } = true;
    [TemplateField] public bool BlocksRaycasts { get; set; } = true;
    [TemplateField] public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its rectangle.</summary>
public sealed class RectMask : Component
{
}

/// <summary>The layout of an object in a layout group, when it differs from its own size.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative: not set.</summary>
    [TemplateField] public float PreferredWidth { get; set; } = -1f;
    [TemplateField] public float PreferredHeight { get; set; } = -1f;
    [TemplateField] public float FlexibleWidth { get; set; } = -1f;
    [TemplateField] public float FlexibleHeight { get; set; } = -1f;
    [TemplateField] public bool IgnoreLayout { get; set; }
}
