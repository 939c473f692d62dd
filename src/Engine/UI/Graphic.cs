namespace Engine.UI;

/// <summary>Something a canvas draws: a colour, whether it catches the pointer, and its geometry.</summary>
public abstract class Graphic : Component
{
    [TemplateField] public Color Color { get; set; } = Color.White;
    [TemplateField] public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by a selectable's colour tint.</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform? RectTransform => _rect ??= GetComponent<RectTransform>();
    RectTransform? _rect;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Adds this graphic's draw commands; <paramref name="color"/> is already multiplied by tint and group alpha.</summary>
    internal abstract void Populate(UiDrawList list, RectTransform rect, Color color);

    /// <summary>Whether a point in the rectangle's space hits this graphic.</summary>
    internal virtual bool Hits(RectTransform rect, System.Numerics.Vector2 local) => rect.LocalRect.Contains(local);
}
