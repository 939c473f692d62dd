/*
 * Places an object in a tree of transforms and computes its world matrix and rotation from local
 * values on demand. Writing a local value marks this transform and its descendants dirty; reading
 * a world value calls Refresh, which rebuilds from the root down as far as needed. World setters
 * convert through the parent and then store local values. SetParent keeps the parent link, the
 * sibling lists and the scene's root list in step, and finishes by raising ParentChanged.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a <see cref="SceneObject"/> relative to its parent; every object has one.</summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// Sibling order is list order. An entry here must match that child's _parent, so both change
    /// together in SetParent.
    /// </summary>
    internal readonly List<Transform> ChildList = new();

    /// <summary>
    /// Starts true so that the first world read computes the two cached fields below, which are
    /// valid only while this is false.
    /// </summary>
    bool _dirty = true;
    Matrix4x4 _localToWorld;
    /// <summary>
    /// Kept apart from the matrix, whose upper part also mixes in scale and possibly skew.
    /// </summary>
    Quaternion _worldRotation;

    /// <summary>Raised after the parent changes (physics re-evaluates body ownership of colliders on it).</summary>
    internal static event Action<Transform>? ParentChanged;

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles { get => Mathx.ToEuler(_localRotation); set => LocalRotation = Mathx.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // The parent's inverse turns the world point into a local one, so the result depends on
        // the parent's pose at this moment.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so local is inverse(parent) * world.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Mathx.ToEuler(Rotation); set => Rotation = Mathx.Euler(value); }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Mathx.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Mathx.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Mathx.Up, Rotation);

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }
    /// <summary>
    /// Inverted again on each read, not cached; keep the result when converting many points.
    /// </summary>
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// With scale 2 and position (10,0,0), unrotated, (1,0,0) becomes (12,0,0) as a point, (1,0,0)
    /// as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// <summary>Rotates by Euler angles (degrees) about local axes, or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulerDegrees);
        // The right-hand factor acts first, so q turns about the object's own axes; on the left,
        // as below, it turns about world axes.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Mathx.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(dir, worldUp);
    }

    // Hierarchy.

    /// <summary>Sets the parent; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Starts at the new parent itself, so parenting to itself throws too. A cycle would make
        // Root and Refresh walk upwards without end.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant.");

        Vector3 pos = default, scale = default; Quaternion rot = default;
        // Read before the links change, because the world pose still depends on the old parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var obj = SceneObject;
        if (_parent is null) obj.RootScene?.RemoveRoot(obj);
        else _parent.ChildList.Remove(this);

        // Must run before _parent is replaced: a former child takes its scene from the old parent.
        var scene = obj.RootScene ?? (_parent is not null ? _parent.SceneObject.Scene : null);
        _parent = parent;
        if (parent is null)
        {
            obj.RootScene = null;
            (scene ?? EngineLoop.Current.Scenes.ActiveSceneOrKept).AddRoot(obj);
        }
        else
        {
            // A leftover RootScene would win over the parent's scene at line "scene" above when
            // this object is later unparented.
            obj.RootScene = null;
            parent.ChildList.Add(this);
        }

        if (worldPositionStays)
        {
            // These setters convert through _parent, which is already the new one.
            Rotation = rot;
            Position = pos;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives local 0.5. Written straight to the
            // field, so it relies on the MarkDirty call below.
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        MarkDirty();
        obj.RefreshActiveRecursive();
        // Raised last, so handlers see the finished hierarchy and pose.
        ParentChanged?.Invoke(this);
    }

    /// <summary>
    /// A parent scale of nearly zero can't be divided out, so the world value is kept as the local
    /// one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        return SceneObject.RootScene?.RootList.IndexOf(SceneObject) ?? 0;
    }

    /// <summary>Moves this transform among its siblings: removed, then inserted at <paramref name="index"/> clamped to the end.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.RootScene?.MoveRoot(SceneObject, index); return; }
        var list = _parent.ChildList;
        list.Remove(this);
        // The index counts the list without this item: moving A to 1 in A, B, C leaves B, C and
        // gives B, A, C. Count is read after the removal, so int.MaxValue lands at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a descendant by a "a/b/c" path; null when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            // Follows the first match only: with two children named "a", "a/b" fails if just the
            // second has a "b".
            foreach (var c in t.ChildList)
                if (!c.SceneObject.DestroyRequested && segment.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>
    /// True for the transform itself as well.
    /// </summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>Path from <paramref name="ancestor"/> down to this transform, as "a/b/c" (empty for itself).</summary>
    public string PathFrom(Transform ancestor)
    {
        var names = new List<string>();
        // If the given transform is not an ancestor, the walk ends at the root and the path starts
        // with the root's name.
        for (var t = this; t is not null && t != ancestor; t = t._parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Lets foreach walk the direct children; adding, removing or reordering children inside the
    /// loop makes the list's enumerator throw.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => ChildList.GetEnumerator();

    // A clean transform always has clean ancestors (refreshing walks up first), so a dirty one has dirty descendants.
    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Vectors are rows here, so the leftmost factor applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, which is what keeps the ancestors of
            // a clean transform clean.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}

/// <summary>
/// The default value of the enum is World, while both Rotate overloads default to Self.
/// </summary>
public enum Space { World, Self }
