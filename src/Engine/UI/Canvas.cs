using System.Numerics;

namespace Engine.UI;

public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a UI tree, drawn in screen space after the 3D world and before the overlay layer. Its rectangle is the
/// screen divided by the scale factor (from a <see cref="CanvasScaler"/> beside it). Children draw in sibling order,
/// children after parents; inactive subtrees and objects without a <see cref="RectTransform"/> are skipped. Canvases
/// with a higher <see cref="SortingOrder"/> draw above and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    struct Group
    {
        public float Alpha;
        public bool Interactable, Blocks;
        public int Clip;
    }

    internal struct Node
    {
        public Graphic Graphic;
        public RectTransform Rect;
        public int Clip;
        public bool Blocks;
    }

    readonly UiDrawList _drawList = new();
    Node[] _nodes = new Node[128];
    int _nodeCount;
    bool _building;
    int _stampFrame = -1, _stampVersion = -1, _stampWidth = -1, _stampHeight = -1;

    [TemplateField] public CanvasRenderMode RenderMode { get; set; }
    [TemplateField] public int SortingOrder { get; set; }
    [TemplateField] public float PlaneDistance { get; set; } = 100f;
    /// <summary>Kept for screen-space-camera canvases; drawing is in screen space either way.</summary>
    public object? WorldCamera { get; set; }

    float _scaleFactor = 1f;
    public float ScaleFactor { get { EnsureLayout(); return _scaleFactor; } }
    public RectTransform RectTransform => _rect ??= SceneObject.AddComponentOnce<RectTransform>();
    RectTransform? _rect;

    public UiDrawList DrawList { get { EnsureLayout(); return _drawList; } }
    internal ReadOnlySpan<Node> Nodes => _nodes.AsSpan(0, _nodeCount);

    /// <summary>Whether this canvas has no canvas above it (nested canvases draw as part of their root).</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    protected internal override void OnWake() => _ = RectTransform;
    protected internal override void OnEnable() => UiSystem.Current.Add(this);
    protected internal override void OnDisable() => UiSystem.Existing?.Remove(this);

    /// <summary>Recomputes layout, draw list and hit list when anything changed since the last time (or a frame passed).</summary>
    public void EnsureLayout()
    {
        if (!EngineLoop.IsRunning) return;
        var loop = EngineLoop.Current;
        if (_building) return;
        if (_stampFrame == loop.Clock.FrameCount && _stampVersion == RectTransform.Version && _stampWidth == loop.Screen.Width && _stampHeight == loop.Screen.Height) return;
        Rebuild();
    }

    /// <summary>The draw list rebuilt now: values changed after an earlier layout in this frame (fills, colours,
    /// texts, scales) must show in this frame's drawing.</summary>
    internal UiDrawList BuildForDraw()
    {
        Rebuild();
        return _drawList;
    }

    /// <summary>Lays out the tree, then builds the draw list and the hit list.</summary>
    public void Rebuild()
    {
        var loop = EngineLoop.Current;
        _building = true;
        try { Build(loop); }
        finally { _building = false; }
        _stampFrame = loop.Clock.FrameCount;
        _stampVersion = RectTransform.Version;
        _stampWidth = loop.Screen.Width;
        _stampHeight = loop.Screen.Height;
    }

    void Build(EngineLoop loop)
    {
        var screen = loop.Screen;
        var scaler = GetComponent<CanvasScaler>();
        _scaleFactor = scaler is not null && scaler.IsActiveAndEnabled ? scaler.Compute(screen.Width, screen.Height) : 1f;
        float s = _scaleFactor;
        var rt = RectTransform;
        rt.Drive(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(screen.Width / s, screen.Height / s));
        var pivot = rt.Pivot;
        rt.LocalRect = new UiRect(-pivot.X * screen.Width / s, -pivot.Y * screen.Height / s, screen.Width / s, screen.Height / s);
        rt.ToScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(pivot.X * screen.Width, pivot.Y * screen.Height);
        Matrix3x2.Invert(rt.ToScreen, out rt.FromScreen);

        _drawList.Clear();
        _nodeCount = 0;
        var group = new Group { Alpha = 1f, Interactable = true, Blocks = true };
        VisitContents(SceneObject, rt, ref group);
        var children = Transform;
        for (int i = 0; i < children.ChildCount; i++) Visit(children.GetChild(i), rt, group);
    }

    void Visit(Transform t, RectTransform parent, Group group)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is null) return;
        int parentClip = group.Clip;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case ContentSizeFitter f when f.Enabled: f.Fit(rt); break;
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups) { group.Alpha = g.Alpha; group.Interactable = g.Interactable; group.Blocks = g.BlocksRaycasts; }
                    else { group.Alpha *= g.Alpha; group.Interactable &= g.Interactable; group.Blocks &= g.BlocksRaycasts; }
                    break;
            }
        }
        rt.Compute(parent.LocalRect, parent.ToScreen);
        VisitContents(obj, rt, ref group);
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), rt, group);
        _drawList.CurrentClip = parentClip; // later siblings are not clipped by this subtree's mask
    }

    void VisitContents(SceneObject obj, RectTransform rt, ref Group group)
    {
        Graphic? graphic = null;
        Engine.Rendering.ShineEffect? shine = null;
        LayoutGroup? layout = null;
        bool mask = false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case Graphic g when g.Enabled && graphic is null: graphic = g; break;
                case Engine.Rendering.ShineEffect e when e.Enabled: shine = e; break;
                case LayoutGroup l when l.Enabled: layout = l; break;
                case RectMask m when m.Enabled: mask = true; break;
                case Selectable sel:
                    sel.GroupsAllowInteraction = group.Interactable;
                    sel.ApplyTint();
                    break;
            }
        }
        if (graphic is not null)
        {
            var c = graphic.Color * graphic.TintColor;
            c.A *= group.Alpha;
            graphic.Populate(_drawList, rt, c);
            shine?.Populate(_drawList, rt, group.Alpha);
            if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            _nodes[_nodeCount++] = new Node { Graphic = graphic, Rect = rt, Clip = group.Clip, Blocks = group.Blocks };
        }
        if (mask)
        {
            var bounds = rt.ComputedScreenRect();
            if (group.Clip != 0) bounds = bounds.Intersect(_drawList.Clips[group.Clip]);
            group.Clip = _drawList.AddClip(bounds);
            _drawList.CurrentClip = group.Clip;
        }
        layout?.Arrange(rt);
    }

    /// <summary>The topmost graphic under a screen point that catches the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        EnsureLayout();
        var clips = _drawList.Clips;
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref readonly var n = ref _nodes[i];
            if (!n.Blocks || !n.Graphic.RaycastTarget || !n.Graphic.IsActiveAndEnabled) continue;
            if (n.Clip != 0 && !clips[n.Clip].Contains(screen)) continue;
            var local = Vector2.Transform(screen, n.Rect.FromScreen);
            if (n.Graphic.Hits(n.Rect, local)) return n.Graphic;
        }
        return null;
    }
}
