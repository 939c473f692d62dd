using System.Collections;

namespace Engine;

/// <summary>
/// Copies object trees (templates and live objects alike). The copy is built dormant, outside every scene, with
/// every template field set: references into the copied trees point into the copy, references outside stay, lists,
/// arrays and data objects are copied, resources are shared. Only then is it placed and woken.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>Holds templates and copies under construction: a scene that is never loaded, so no search finds them.</summary>
    internal static readonly Scene Dormant = new(-2, "Templates");

    readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component From, Component To)> _components = new();
    readonly List<SceneObject> _inner = new(); // copied objects below the roots
    readonly List<SceneObject> _roots = new();
    readonly SceneObject[] _one = new SceneObject[1];

    ObjectCloner() { }

    // Copying in play (zombies, pickups, effects) reuses cloners and their tables: a copy made while another is
    // being woken takes a cloner of its own.
    [ThreadStatic] static Stack<ObjectCloner>? _spare;

    static Stack<ObjectCloner> Spare => _spare ??= new Stack<ObjectCloner>();

    static ObjectCloner Take() => Spare.Count > 0 ? Spare.Pop() : new ObjectCloner();

    void Release()
    {
        _map.Clear();
        _components.Clear();
        _inner.Clear();
        _roots.Clear();
        _one[0] = null!;
        if (Spare.Count < 4) Spare.Push(this);
    }

    /// <summary>Copies one tree like <see cref="Instantiate"/> and returns the copy of <paramref name="wanted"/> (the root or one of its components).</summary>
    public static object InstantiateOne(SceneObject original, object wanted, Transform? parent, bool worldPositionStays)
    {
        var cloner = Take();
        try
        {
            cloner._one[0] = original;
            cloner.Place(cloner._one, parent, worldPositionStays, cloneSuffix: true);
            return cloner._map[wanted];
        }
        finally { cloner.Release(); }
    }

    /// <summary>Copies <paramref name="originals"/>, places the copies (under <paramref name="parent"/> or at the root of the
    /// active scene) and wakes them inside this call. Returns the map from original to copy for component lookups.</summary>
    public static Dictionary<object, object> Instantiate(IReadOnlyList<SceneObject> originals, Transform? parent,
        bool worldPositionStays, bool cloneSuffix)
    {
        var cloner = new ObjectCloner();
        cloner.Place(originals, parent, worldPositionStays, cloneSuffix);
        return cloner._map;
    }

    void Place(IReadOnlyList<SceneObject> originals, Transform? parent, bool worldPositionStays, bool cloneSuffix)
    {
        var copies = BuildDormant(originals);
        var target = EngineLoop.Current.Scenes.ActiveSceneOrKept;
        for (int i = 0; i < copies.Count; i++)
        {
            var copy = copies[i];
            if (cloneSuffix) copy.Name += "(Clone)";
            if (parent is null)
            {
                Dormant.RemoveRoot(copy);
                target.AddRoot(copy);
            }
            else
            {
                copy.Transform.SetParent(parent, worldPositionStays: false);
                if (worldPositionStays) KeepWorldPose(originals[i].Transform, copy.Transform);
            }
        }
        Wake(copies);
    }

    /// <summary>
    /// A copy of <paramref name="original"/> built dormant now, as <see cref="InstantiateOne"/> would build it, to be
    /// placed and woken later by <see cref="PlacePrepared"/> (see <see cref="CopyStock"/>).
    /// </summary>
    public static ObjectCloner Prepare(SceneObject original)
    {
        var cloner = new ObjectCloner();
        cloner._one[0] = original;
        var copy = cloner.BuildDormant(cloner._one)[0];
        copy.Name += "(Clone)";
        return cloner;
    }

    /// <summary>Places and wakes a copy made by <see cref="Prepare"/>, as <see cref="InstantiateOne"/> places its copy.</summary>
    public SceneObject PlacePrepared(Transform? parent, bool worldPositionStays)
    {
        var copy = _roots[0];
        if (parent is null)
        {
            Dormant.RemoveRoot(copy);
            EngineLoop.Current.Scenes.ActiveSceneOrKept.AddRoot(copy);
        }
        else
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
            if (worldPositionStays) KeepWorldPose(_one[0].Transform, copy.Transform);
        }
        Wake(_roots);
        return copy;
    }

    /// <summary>The copy of a component or object of the prepared tree.</summary>
    public object CopyOf(object original) => _map[original];

    /// <summary>Destroys a prepared copy that was never placed.</summary>
    public void Discard()
    {
        foreach (var root in _roots) EngineObject.Destroy(root);
        _roots.Clear();
    }

    /// <summary>A dormant copy of <paramref name="original"/> (nested templates while a template is built).</summary>
    public static SceneObject CopyDormant(SceneObject original, Transform? parent)
    {
        var copy = new ObjectCloner().BuildDormant([original])[0];
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        return copy;
    }

    List<SceneObject> BuildDormant(IReadOnlyList<SceneObject> originals)
    {
        var roots = _roots;
        try
        {
            for (int i = 0; i < originals.Count; i++)
            {
                var original = originals[i];
                if (EngineObject.IsNone(original)) throw new ArgumentNullException(nameof(originals), "Cannot copy an object that is none.");
                roots.Add(CopyObject(original, null));
            }
            for (int i = 0; i < _components.Count; i++) CopyFields(_components[i].From, _components[i].To);
            for (int i = 0; i < _components.Count; i++) _components[i].To.OnCopied();
            return roots;
        }
        catch
        {
            foreach (var r in roots) EngineObject.Destroy(r);
            throw;
        }
    }

    SceneObject CopyObject(SceneObject from, Transform? parent)
    {
        var to = new SceneObject(from.Name, suspended: true, scene: Dormant) { Tag = from.Tag, Layer = from.Layer };
        if (parent is not null) to.Transform.SetParent(parent, worldPositionStays: false);
        to.SetActive(from.ActiveSelf);
        var ft = from.Transform;
        to.Transform.SetLocalPositionAndRotation(ft.LocalPosition, ft.LocalRotation);
        to.Transform.LocalScale = ft.LocalScale;
        _map[from] = to;
        _map[ft] = to.Transform;
        if (parent is not null) _inner.Add(to);

        for (int i = 0; i < from.ComponentCount; i++)
        {
            var c = from.GetComponentAt(i);
            if (c is Transform || c.DestroyRequested) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Enabled = c.Enabled;
            to.AddComponentSuspended(copy);
            _map[c] = copy;
            _components.Add((c, copy));
        }
        var children = ft.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].SceneObject.DestroyRequested) CopyObject(children[i].SceneObject, to.Transform);
        return to;
    }

    void CopyFields(Component from, Component to)
    {
        var members = TemplateTypeInfo.Of(from.GetType()).Members;
        for (int i = 0; i < members.Length; i++) members[i].Set(to, CopyValue(members[i].Get(from)));
    }

    object? CopyValue(object? value)
    {
        if (value is null) return null;
        var info = TemplateTypeInfo.Of(value.GetType());
        switch (info.Kind)
        {
            case CloneKind.Share:
                return value;
            case CloneKind.EngineRef:
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        if (_map.TryGetValue(value, out var done)) return done;
        switch (info.Kind)
        {
            case CloneKind.Array:
            {
                var array = (Array)value;
                if (IsShared(info.ElementType!)) { var flat = array.Clone(); _map[value] = flat; return flat; }
                var copy = Array.CreateInstance(info.ElementType!, array.Length);
                _map[value] = copy;
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
                return copy;
            }
            case CloneKind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(info.Type, list.Count)!;
                _map[value] = copy;
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i]));
                return copy;
            }
            default:
            {
                var copy = Activator.CreateInstance(info.Type, nonPublic: true)!;
                if (!info.Type.IsValueType) _map[value] = copy;
                var members = info.Members;
                for (int i = 0; i < members.Length; i++) members[i].Set(copy, CopyValue(members[i].Get(value)));
                return copy;
            }
        }
    }

    /// <summary>Elements that a shallow array copy handles: values and sealed shared types.</summary>
    static bool IsShared(Type element) =>
        (element.IsValueType || element.IsSealed) && TemplateTypeInfo.Of(element).Kind == CloneKind.Share;

    void Wake(List<SceneObject> roots)
    {
        // Below a suspended root nothing wakes, so the inner objects resume first and each root then wakes its tree.
        for (int i = 0; i < _inner.Count; i++) _inner[i].Resume();
        for (int i = 0; i < roots.Count; i++) roots[i].Resume();
        var loop = EngineLoop.Current;
        for (int i = 0; i < _components.Count; i++)
            if (!_components[i].To.DestroyRequested) loop.NotifyComponentAdded(_components[i].To);
    }

    static void KeepWorldPose(Transform original, Transform copy)
    {
        copy.SetPositionAndRotation(original.Position, original.Rotation);
        var parentScale = copy.Parent!.LossyScale;
        var scale = original.LossyScale;
        copy.LocalScale = new(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
