/*
 * Builds a single UI canvas in code and returns it, keeping no static state, so each call to Build
 * makes a new one. Nearly everything hangs from one panel: Box makes a coloured rectangle, Label
 * makes a line of text, and Build then adds the behaviour (button, slider, drop-down) to the
 * object that came back. Afterwards the widgets live on through captured references: the button's
 * click handler changes the bar's image, and a tween moves a square.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Color = Engine.Color;

namespace CarCombat.Smoke;

/// <summary>The smoke mode's UI: texts in two scripts, a filled bar, a radial fill, a button, a slider, an open
/// drop-down and tweens in motion.</summary>
public static class SmokeCanvas
{
    /// <summary>
    /// Children are placed in units of the 540 by 960 reference resolution set on the scaler, with
    /// negative y going down from a top anchor.
    /// </summary>
    public static Canvas Build()
    {
        var canvas = new SceneObject("Smoke Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        var root = canvas.Transform;

        var panel = Box(root, "Panel", new Vector2(0, 1), new Vector2(0, -20), new Vector2(500, 880), new Color(0.1f, 0.12f, 0.18f, 0.85f));
        // Replaces the left anchor given to Box with top centre. With the pivot on the top edge
        // too, the panel hangs 20 units below the top of the canvas.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        var p = panel.Transform;

        Label(p, "Title", new Vector2(0, -20), "<b>CarCombat</b> <color=#ffdf00>UI", 44, TextAnchor.UpperCenter);
        Label(p, "Russian", new Vector2(0, -80), "Привет! <color=#7fd0ff>Уровень 3</color>", 32, TextAnchor.UpperCenter);
        Label(p, "Greek", new Vector2(0, -125), "<b>Γειά σου</b> κόσμε", 32, TextAnchor.UpperCenter);

        // A horizontal fill bar.
        var barBack = Box(p, "Bar", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(420, 36), new Color(0.25f, 0.25f, 0.3f, 1));
        // The fill has the same size as its backing, so the fill amount reads directly as a share
        // of the bar: 0.65 of 420 is 273 units.
        var fill = Box(barBack.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 36), new Color(0.2f, 0.85f, 0.35f, 1));
        // Box puts an Image on each object it makes, so this lookup finds one.
        var fillImage = fill.SceneObject.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0.65f;

        // A radial fill with a ring behind it.
        var ring = Box(p, "Ring", new Vector2(0.5f, 1), new Vector2(-120, -320), new Vector2(150, 150), new Color(0.25f, 0.25f, 0.3f, 1));
        var radial = Box(ring.Transform, "Radial", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150), new Color(1f, 0.55f, 0.1f, 1));
        var radialImage = radial.SceneObject.GetComponent<Image>()!;
        radialImage.Type = ImageType.Filled;
        radialImage.FillMethod = FillMethod.Radial360;
        radialImage.FillOrigin = FillOrigin.RadialTop;
        radialImage.FillAmount = 0.7f;

        // A spinning and a sliding square: tweens in motion.
        var spinner = Box(p, "Spinner", new Vector2(0.5f, 1), new Vector2(110, -320), new Vector2(90, 90), new Color(0.55f, 0.4f, 1f, 1));
        // A full 360 degree turn ends at the angle it began from, so the repeat shows no jump.
        spinner.Transform.RotateBy(Vector3.UnitZ, 360f, 2f).SetLoops(-1).SetUnscaled();
        var slider = Box(p, "Mover", new Vector2(0.5f, 1), new Vector2(-180, -430), new Vector2(40, 40), new Color(1f, 0.3f, 0.4f, 1));
        // Only x changes, from -180 to 180 with y held at -430. Yoyo plays it back again instead
        // of jumping to the start.
        Tweens.To(() => slider.AnchoredPosition, v => slider.AnchoredPosition = v, new Vector2(180, -430), 1.5f)
            .SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo).SetLink(slider.SceneObject);

        // A button.
        var buttonRect = Box(p, "Button", new Vector2(0.5f, 1), new Vector2(-110, -500), new Vector2(200, 64), new Color(0.2f, 0.5f, 0.95f, 1));
        // Each click adds a tenth, and a click on a full bar drops it to 0.1. From 0.65 the fourth
        // click fills it and the fifth starts over.
        buttonRect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => fillImage.FillAmount = fillImage.FillAmount >= 1f ? 0.1f : fillImage.FillAmount + 0.1f);
        var label = Label(buttonRect.Transform, "Label", Vector2.Zero, "Играть", 30, TextAnchor.MiddleCenter);
        // Label lays text out as a strip at the top of its parent. Stretching it makes the middle
        // alignment work against the whole button.
        label.RectTransform!.Stretch();

        // A slider.
        var sliderRect = Box(p, "Slider", new Vector2(0.5f, 1), new Vector2(110, -510), new Vector2(190, 16), new Color(0.3f, 0.3f, 0.35f, 1));
        var sliderFill = Box(sliderRect.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.95f, 0.8f, 0.2f, 1));
        sliderFill.Stretch();
        var area = RectTransform.Create("Handle Slide Area", sliderRect.Transform);
        area.Stretch();
        var handle = Box(area.Transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 36), Color.White);
        var s = sliderRect.SceneObject.AddComponent<Slider>();
        // The slider gets its fill and handle before its value, so both are there to be placed
        // when the value is set.
        s.FillRect = sliderFill;
        s.HandleRect = handle;
        s.Value = 0.4f;

        // A drop-down, shown open.
        var ddRect = Box(p, "Dropdown", new Vector2(0.5f, 1), new Vector2(0, -600), new Vector2(420, 56), new Color(0.22f, 0.24f, 0.32f, 1));
        var caption = Label(ddRect.Transform, "Caption", Vector2.Zero, "", 28, TextAnchor.MiddleLeft);
        caption.RectTransform!.Stretch();
        // Keeps the left-aligned caption 16 units away from the box's left edge.
        caption.RectTransform.OffsetMin = new Vector2(16, 0);
        var dd = ddRect.SceneObject.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.ItemHeight = 52;
        dd.AddOptions(new[] { "English", "Русский", "Ελληνικά", "Español" });
        // The options go in first, so that the chosen index and the opened list have entries to
        // refer to.
        dd.Value = 1;
        dd.Show();
        return canvas;
    }

    /// <summary>
    /// Both anchors are the same point, so the rectangle does not stretch with its parent and size
    /// is its real width and height.
    /// </summary>
    static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        rt.SceneObject.AddComponent<Image>().Color = color;
        return rt;
    }

    /// <summary>
    /// The anchors span the parent's top edge, so the width follows the parent, less 20 units. The
    /// height is 1.4 times the font size: 32 gives 44.8, which lets the line at -80 end just above
    /// the one at -125.
    /// </summary>
    static Text Label(Transform parent, string name, Vector2 pos, string content, int size, TextAnchor align)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = new Vector2(-20, size * 1.4f);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Alignment = align;
        return t;
    }
}
