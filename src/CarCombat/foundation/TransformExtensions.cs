/*
 * Adds helpers to a transform for writing one coordinate, finding or copying children, and tidying
 * names and layers. The coordinate setters read the whole vector, change one component and assign
 * the vector back. The child helpers walk the hierarchy through ChildCount and GetChild, so they
 * follow child order, and where names repeat the first match wins. They work on the live hierarchy
 * and keep no state between calls.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

/// <summary>One-line shortcuts on transforms.</summary>
public static partial class TransformExtensions
{
    public static void SetPositionX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetPositionY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetPositionZ(this Transform t, float z) => t.Position = t.Position with { Z = z };

    public static void SetLocalPositionX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalPositionY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalPositionZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    public static void SetScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale with { X = x };
    public static void SetScaleY(this Transform t, float y) => t.LocalScale = t.LocalScale with { Y = y };
    public static void SetScaleZ(this Transform t, float z) => t.LocalScale = t.LocalScale with { Z = z };

    public static bool CompareLayers(this Transform t, int mask) => t.SceneObject.CompareLayers(mask);

    /// <summary>The first direct child named <paramref name="name"/>; else a copy of <paramref name="template"/> under it, so named.</summary>
    public static Transform GetChildOrCreate(this Transform owner, string name, SceneObject template)
    {
        // Grandchildren are not looked at, so a deeper object of the same name does not stop a
        // copy from being made.
        for (int i = 0; i < owner.ChildCount; i++)
            if (owner.GetChild(i).SceneObject.Name == name) return owner.GetChild(i);
        var copy = Objects.Instantiate(template, owner);
        copy.Name = name;
        return copy.Transform;
    }

    /// <summary>
    /// The loop ends because DestroyImmediate takes the child out of the list at once; a deferred
    /// destroy would leave ChildCount unchanged and spin forever.
    /// </summary>
    public static void DestroyChilds(this Transform target)
    {
        while (target.ChildCount > 0) EngineObject.DestroyImmediate(target.GetChild(0).SceneObject);
    }

    /// <summary>Breadth-first search by name, <paramref name="target"/> itself included; none without children.</summary>
    public static Transform? GetChildRecursive(this Transform target, string name)
    {
        if (target.ChildCount == 0) return null;
        var queue = new Queue<Transform>();
        queue.Enqueue(target);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.SceneObject.Name == name) return t;
            // Children join the back of the queue, so a whole level is checked before the next one
            // and the match nearest to the target is returned.
            for (int i = 0; i < t.ChildCount; i++) queue.Enqueue(t.GetChild(i));
        }
        return null;
    }

    /// <summary>Strips copy decorations from the name: bracketed parts, brackets, "Clone" and blanks.</summary>
    public static void ClearName(this Transform target)
    {
        // The pattern is greedy and cuts from the first "(" to the last ")": "Car (1) x (2)"
        // becomes "Car ", and the next line makes it "Car".
        var name = Bracketed().Replace(target.SceneObject.Name, "");
        target.SceneObject.Name = name.Replace("(", "").Replace(")", "").Replace("Clone", "").Replace(" ", "");
    }

    /// <summary>
    /// Recurses through the descendants; the transform it is called on keeps its own layer.
    /// </summary>
    public static void SetChildLayers(this Transform t, int layer)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            child.SceneObject.Layer = layer;
            child.SetChildLayers(layer);
        }
    }

    [GeneratedRegex(@"\((.*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex Bracketed();
}
