/*
 * Arranges child rectangles in rows, columns or grids, and sizes a rectangle to fit its content. A
 * group first measures the children that take part, then walks them again in sibling order and
 * hands each position and size to Place, which stores them on the child through Drive. Measuring
 * and placing share the same participation test, so the count and the placement agree. Drive
 * leaves the layout version alone, so arranging doesn't mark layouts stale; the child's own
 * LocalRect and matrices change only when Compute next runs on it. ContentSizeFitter uses the same
 * measurement through PreferredSize, but writes the result to its own rectangle.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the active children of its rectangle each layout. Children keep their own sizes (or their
/// <see cref="LayoutElement"/> preferred sizes) unless the group controls or expands them. Children are anchored to
/// the group's upper-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    [TemplateField] public float PaddingLeft { get; set; }
    [TemplateField] public float PaddingRight { get; set; }
    [TemplateField] public float PaddingTop { get; set; }
    [TemplateField] public float PaddingBottom { get; set; }
    [TemplateField] public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Reads LocalRect directly, without triggering a layout, so the group's own rectangle must be
    /// computed before this runs.
    /// </summary>
    internal abstract void Arrange(RectTransform rect);

    /// <summary>The size the group's children need, padding included.</summary>
    public abstract Vector2 PreferredSize(RectTransform rect);

    /// <summary>
    /// Inactive objects, objects without a RectTransform and those whose enabled LayoutElement asks
    /// to be ignored take no slot and no spacing. On false, rt is null despite its type, so use it
    /// only after a true result.
    /// </summary>
    protected static bool Participates(Transform child, out RectTransform rt)
    {
        rt = null!;
        var obj = child.SceneObject;
        if (!obj.ActiveSelf) return false;
        var r = obj.GetComponent<RectTransform>();
        if (r is null) return false;
        var le = obj.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled && le.IgnoreLayout) return false;
        rt = r;
        return true;
    }

    protected static Vector2 ChildSize(RectTransform rt)
    {
        var size = rt.SizeDelta;
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        if (le is not null && le.Enabled)
        {
            // A negative preferred value means unset and keeps the size delta for that axis; zero
            // counts as a real size.
            if (le.PreferredWidth >= 0f) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0f) size.Y = le.PreferredHeight;
        }
        return size;
    }

    /// <summary>Puts a child's lower-left corner at (x, y) in the group's space with the given size.</summary>
    protected static void Place(RectTransform group, RectTransform child, float x, float y, Vector2 size)
    {
        var r = group.LocalRect;
        var pivot = child.Pivot;
        var top = new Vector2(0f, 1f);
        // Both anchors sit at the group's upper-left corner, so the size delta is the child's full
        // size and the position is the pivot's offset from that corner. With XMin -50, YMax 50, a
        // centred pivot, size (20, 10) and lower-left corner (-50, 40), the anchored position is
        // (10, -5).
        child.Drive(top, top, new Vector2(x + pivot.X * size.X - r.XMin, y + pivot.Y * size.Y - r.YMax), size);
    }

    /// <summary>
    /// Slot 0 puts the free space after the content, 1 splits it evenly and 2 puts it all before.
    /// Negative free space with slot 1 or 2 pushes the content out past the starting edge.
    /// </summary>
    protected static float Align(float free, int slot) => slot switch { 0 => 0f, 1 => free * 0.5f, _ => free };
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing between them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    /// <summary>
    /// Selects which axis is "along" (children follow one another) and which is "across"; the
    /// subclass constructor fixes it for the object's lifetime.
    /// </summary>
    readonly bool _vertical;

    protected LinearLayoutGroup(bool vertical) => _vertical = vertical;

    [TemplateField] public float Spacing { get; set; }
    [TemplateField] public bool ChildControlWidth { get; set; }
    [TemplateField] public bool ChildControlHeight { get; set; }
    [TemplateField] public bool ChildForceExpandWidth { get; set; }
    [TemplateField] public bool ChildForceExpandHeight { get; set; }

    public override Vector2 PreferredSize(RectTransform rect)
    {
        float along = 0f, across = 0f;
        int n = 0;
        var t = rect.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Participates(t.GetChild(i), out var c)) continue;
            var s = ChildSize(c);
            along += _vertical ? s.Y : s.X;
            across = MathF.Max(across, _vertical ? s.X : s.Y);
            n++;
        }
        // There is one gap fewer than children; the guard keeps an empty group from subtracting a
        // spacing.
        if (n > 1) along += Spacing * (n - 1);
        return _vertical
            ? new Vector2(across + PaddingLeft + PaddingRight, along + PaddingTop + PaddingBottom)
            : new Vector2(along + PaddingLeft + PaddingRight, across + PaddingTop + PaddingBottom);
    }

    internal override void Arrange(RectTransform rect)
    {
        var r = rect.LocalRect;
        var t = rect.Transform;
        float innerW = r.Width - PaddingLeft - PaddingRight, innerH = r.Height - PaddingTop - PaddingBottom;
        float innerAlong = _vertical ? innerH : innerW, innerAcross = _vertical ? innerW : innerH;
        bool controlAcross = _vertical ? ChildControlWidth : ChildControlHeight;
        bool expandAlong = _vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandAcross = _vertical ? ChildForceExpandWidth : ChildForceExpandHeight;

        int n = 0;
        float used = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Participates(t.GetChild(i), out var c)) continue;
            var s = ChildSize(c);
            used += _vertical ? s.Y : s.X;
            n++;
        }
        if (n == 0) return;
        used += Spacing * (n - 1);
        float free = innerAlong - used;
        // Only spare room is shared out, equally; children that overflow are not shrunk. In a
        // column with inner height 190, children of 30 and 50 and spacing 5, 105 is free, so each
        // grows by 52.5 and together they fill the 190.
        float extra = expandAlong && free > 0f ? free / n : 0f;
        // Splits the anchor's number into a column (left to right) and a row (top to bottom), each
        // 0 to 2, as Align expects.
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        // Expanded children already use up the free space, so alignment applies only without
        // expansion. Clamping at zero makes an overflowing run start at the padding edge and spill
        // past the far end.
        float pos = extra > 0f ? 0f : Align(MathF.Max(0f, free), _vertical ? row : col);

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Participates(t.GetChild(i), out var c)) continue;
            var s = ChildSize(c);
            float a = (_vertical ? s.Y : s.X) + extra;
            float b = controlAcross || expandAcross ? innerAcross : (_vertical ? s.X : s.Y);
            float crossFree = innerAcross - b;
            if (_vertical)
            {
                float x = r.XMin + PaddingLeft + Align(crossFree, col);
                // Y points up, so a column runs down from the top edge; the child's own height is
                // subtracted because Place wants its lower corner.
                float y = r.YMax - PaddingTop - pos - a;
                Place(rect, c, x, y, new Vector2(b, a));
            }
            else
            {
                float x = r.XMin + PaddingLeft + pos;
                float y = r.YMax - PaddingTop - Align(crossFree, row) - b;
                Place(rect, c, x, y, new Vector2(a, b));
            }
            pos += a + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() : base(vertical: false) { }
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() : base(vertical: true) { }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [TemplateField] public Vector2 CellSize { get; set; } = new(100, 100);
    [TemplateField] public Vector2 Spacing { get; set; }
    [TemplateField] public GridConstraint Constraint { get; set; }
    [TemplateField] public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Flexible fits as many cells as the width allows: with width 320, cells of 100 and spacing
    /// 10, 330 / 110 gives 3, since the last cell needs no gap after it. The 0.001 stops rounding
    /// from losing a column on an exact fit. A fixed row count divides the children rounding up, so
    /// 7 children in 3 rows need 3 columns. The result is at least 1, which keeps later divisions
    /// valid.
    /// </summary>
    int Columns(float innerWidth, int count)
    {
        return Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / MathF.Max(1e-3f, CellSize.X + Spacing.X))),
        };
    }

    int Count(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (Participates(t.GetChild(i), out _)) n++;
        return n;
    }

    public override Vector2 PreferredSize(RectTransform rect)
    {
        int n = Count(rect.Transform);
        // In flexible mode the columns come from the rectangle's current width, so the preferred
        // height depends on it too.
        int cols = Math.Min(Math.Max(1, n), Columns(rect.LocalRect.Width - PaddingLeft - PaddingRight, n));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        return new Vector2(PaddingLeft + PaddingRight + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    internal override void Arrange(RectTransform rect)
    {
        var r = rect.LocalRect;
        var t = rect.Transform;
        int n = Count(t);
        if (n == 0) return;
        float innerW = r.Width - PaddingLeft - PaddingRight, innerH = r.Height - PaddingTop - PaddingBottom;
        // Capping columns at the child count makes the block only as wide as its cells, so a short
        // single row is still centred or right-aligned correctly.
        int cols = Math.Min(n, Columns(innerW, n));
        int rows = (n + cols - 1) / cols;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X, blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float x0 = r.XMin + PaddingLeft + Align(innerW - blockW, col);
        float y0 = r.YMax - PaddingTop - Align(innerH - blockH, row);
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Participates(t.GetChild(i), out var c)) continue;
            // k counts only participating children, so skipped siblings leave no empty cells.
            int cx = k % cols, cy = k / cols;
            Place(rect, c, x0 + cx * (CellSize.X + Spacing.X), y0 - cy * (CellSize.Y + Spacing.Y) - CellSize.Y, CellSize);
            k++;
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to what its layout group or text needs.</summary>
public sealed class ContentSizeFitter : Component
{
    [TemplateField] public FitMode HorizontalFit { get; set; }
    [TemplateField] public FitMode VerticalFit { get; set; }

    internal void Fit(RectTransform rt)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var group = GetComponent<LayoutGroup>();
        Vector2 preferred;
        // An enabled layout group takes precedence over text; with neither, the size stays as it
        // was.
        if (group is not null && group.Enabled) preferred = group.PreferredSize(rt);
        else if (GetComponent<Text>() is { } text) preferred = new Vector2(text.PreferredWidth, text.PreferredHeight);
        else return;
        var d = rt.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize) d.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize) d.Y = preferred.Y;
        // Drive is used instead of the SizeDelta setter, which would bump the version and mark
        // layouts stale. Anchors and position are passed back unchanged.
        rt.Drive(rt.AnchorMin, rt.AnchorMax, rt.AnchoredPosition, d);
    }
}
