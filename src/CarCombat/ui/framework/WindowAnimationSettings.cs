using Engine;

public enum AnimationType
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}

/// <summary>The sides a window's open and close clips slide from; read by the window's animation parameters.</summary>
public sealed class WindowAnimationSettings : Component
{
    [TemplateField] AnimationType openAnimation;
    [TemplateField] AnimationType closeAnimation;

    public AnimationType OpenAnimation => openAnimation;
    public AnimationType CloseAnimation => closeAnimation;

    internal void Set(AnimationType open, AnimationType close)
    {
        openAnimation = open;
        closeAnimation = close;
    }
}
