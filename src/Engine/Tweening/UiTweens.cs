using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI components: image fills, colours and alphas of graphics and groups, and rectangle moves.
/// Each targets its component and is linked to its object, so it dies with it.</summary>
public static class UiTweens
{
    static T Bind<T>(T tween, Component c) where T : Tween
    {
        tween.Target = c;
        tween.Link = c.SceneObject;
        return Tweens.Register(tween);
    }

    /// <summary>Tweens the fill amount (0..1) of a filled image.</summary>
    public static FloatTweener FillTo(this Image image, float end, float duration) =>
        Bind(new FloatTweener(() => image.FillAmount, v => image.FillAmount = v, end, duration), image);

    public static ColorTweener ColorTo(this Graphic graphic, Color end, float duration) =>
        Bind(new ColorTweener(() => graphic.Color, c => graphic.Color = c, end, duration), graphic);

    /// <summary>Tweens the alpha and keeps the colour.</summary>
    public static FloatTweener FadeTo(this Graphic graphic, float alpha, float duration) =>
        Bind(new FloatTweener(() => graphic.Alpha, a => graphic.Alpha = a, alpha, duration), graphic);

    public static FloatTweener FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Bind(new FloatTweener(() => group.Alpha, a => group.Alpha = a, alpha, duration), group);

    public static Vector2Tweener AnchorMoveTo(this RectTransform rect, Vector2 end, float duration) =>
        Bind(new Vector2Tweener(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration), rect);

    /// <summary>Shakes the anchored position (a UI object's place comes from it, not from its transform's position);
    /// see <see cref="ShakeTweener"/>.</summary>
    public static ShakeTweener ShakeAnchorPosition(this RectTransform rect, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Bind(new ShakeTweener(() => new Vector3(rect.AnchoredPosition, 0f), v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            duration, new Vector3(strength, 0f), vibrato, randomness, snapping, fadeOut), rect);

    /// <summary>Kills this component's tweens.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
