using System.Reflection;
using System.Runtime.InteropServices;
using Engine;
using Engine.UI;

/// <summary>Decides how far <see cref="Extensions.GetPathWhile"/> climbs.</summary>
public delegate bool TransformPathBuilderCondition(Transform t);

public static partial class Extensions
{
    const char DivisionSlash = '\u2215';

    /// <summary>
    /// Depth-first search by name. A transform matches when its parent's child lookup by that name
    /// gives it back (so among equally named siblings only the first can match), or, for a root, by name.
    /// </summary>
    public static Transform? FindRecursive(this Transform current, string name)
    {
        bool matches = current.Parent is { } parent ? parent.Find(name) == current : current.SceneObject.Name == name;
        if (matches) return current;
        for (int i = 0; i < current.ChildCount; i++)
        {
            var found = current.GetChild(i).FindRecursive(name);
            if (found is not null) return found;
        }
        return null;
    }

    public static SceneObject? FindChildRecursive(this SceneObject obj, string name) => obj.Transform.FindRecursive(name)?.SceneObject;

    /// <summary>A child by name or "a/b" path below the object, or none.</summary>
    public static SceneObject? FindChild(this SceneObject obj, string name) => obj.Transform.Find(name)?.SceneObject;

    public static SceneObject GetChild(this SceneObject obj, string name) => obj.Transform.GetChild(name).SceneObject;

    /// <summary>As <see cref="FindChild"/>, but a missing child fails an assertion.</summary>
    public static Transform GetChild(this Transform t, string name)
    {
        var child = t.Find(name);
        Error.Verify(child is not null, "Child not found {0}", name);
        return child!;
    }

    /// <summary>Gives the subtree <paramref name="layer"/>, leaving alone any object on <paramref name="except_layer"/> and all below it.</summary>
    public static void SetLayerRecursive(this SceneObject obj, int layer, int except_layer)
    {
        if (obj.Layer == except_layer) return;
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetLayerRecursive(layer, except_layer);
    }

    public static void SetActiveAllChildren(this SceneObject obj, bool flag)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(flag);
    }

    /// <summary>Activates the direct children named <paramref name="name"/> and deactivates the others.</summary>
    public static void SelectChild(this SceneObject obj, string name)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            child.SetActive(child.Name == name);
        }
    }

    public static void ChildSetActive(this SceneObject obj, bool flag)
    {
        foreach (var child in obj.Transform) child.SceneObject.SetActive(flag);
    }

    public static SceneObject? GetParent(this SceneObject obj) => obj.Transform.Parent?.SceneObject;

    /// <summary>True when <paramref name="other"/> is the object or one of its ancestors.</summary>
    public static bool BelongsTo(this SceneObject obj, SceneObject other) => obj.Transform.IsChildOf(other.Transform);

    public static string GetFullPath(this SceneObject obj) => obj.Transform.GetFullPath();

    public static string GetFullPath(this Transform t) => t.GetPathWhile(static x => x is not null);

    public static string GetPathWhile(this Transform t, TransformPathBuilderCondition condition)
    {
        string path = "";
        for (var x = t; x is not null && condition(x); x = x.Parent)
            path = path.Length == 0 ? x.SceneObject.Name : x.SceneObject.Name + "/" + path;
        return path;
    }

    public static string EscapeSlash(this string text) => text.Replace('/', DivisionSlash);

    /// <summary>A copy of a template object under the template's parent, with its local placement.</summary>
    public static SceneObject CloneTpl(this SceneObject template)
    {
        var t = template.Transform;
        var copy = Objects.Instantiate(template, t.Parent);
        copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        copy.Transform.LocalScale = t.LocalScale;
        return copy;
    }

    public static void RestoreLocalSettingsToDefault(this Transform t)
    {
        t.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        t.LocalScale = System.Numerics.Vector3.One;
    }

    public static void SetAlpha(this Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);

    // Rough object-graph sizes for diagnostics; objects met before count once.
    static readonly HashSet<object> mem_history = new(ReferenceEqualityComparer.Instance);

    /// <summary>A rough byte count of an object graph: fields, arrays and texts, each object counted once.</summary>
    public static long GetApproxMemSize(object? obj, int str_symb_size = 2, bool is_top = true)
    {
        if (is_top) mem_history.Clear();
        if (obj is null) return IntPtr.Size;
        if (!mem_history.Add(obj)) return 0;
        long size = 0;
        foreach (var field in obj.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            size += FieldSize(field.FieldType, field.GetValue(obj), str_symb_size);
        return size;
    }

    static long FieldSize(Type type, object? value, int strSymbSize)
    {
        if (type.IsEnum) return 4;
        if (type.IsValueType) return SafeSizeOf(type);
        long size = IntPtr.Size;
        switch (value)
        {
            case null:
                return size;
            case string s:
                return size + (long)strSymbSize * s.Length;
            case Array array:
                var element = type.GetElementType() ?? typeof(object);
                size += element.IsValueType ? (long)SafeSizeOf(element) * array.Length : (long)IntPtr.Size * array.Length;
                if (element == typeof(string)) size += (long)strSymbSize * array.Length;
                return size;
            default:
                return size + GetApproxMemSize(value, strSymbSize, is_top: false);
        }
    }

    static int SafeSizeOf(Type type)
    {
        try
        {
            return Marshal.SizeOf(type);
        }
        catch (ArgumentException)
        {
            return IntPtr.Size;
        }
    }
}
