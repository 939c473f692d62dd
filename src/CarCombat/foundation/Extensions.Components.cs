/*
 * Finds components on objects and their children, lends out reusable lists and formats collections
 * as text. AsComponent and the GetChild forms send their result through VerifyComponent, whereas
 * GetFirstComponent reports absence as null. The list pool lives in the static comp_lists: a
 * request marks an entry busy, and the release empties the list and frees the entry. The pool
 * takes no lock, so calls must not overlap between threads.
 */
using System.Text;
using Engine;

/// <summary>One entry of the pooled component lists.</summary>
public struct ComponentsList
{
    public bool busy;
    /// <summary>
    /// Typed as object so that one pool can hold lists of different element types; a request finds
    /// its own by a type test.
    /// </summary>
    public object list;
}

public static partial class Extensions
{
    static readonly List<ComponentsList> comp_lists = new();

    public static T AddComponentOnce<T>(this SceneObject obj) where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T AsComponent<T>(this SceneObject obj) where T : class
    {
        var res = obj.GetComponent<T>();
        VerifyComponent(obj, res);
        return res!;
    }

    /// <summary>The first active component T on the object or below it; its absence fails an assertion.</summary>
    public static T GetChild<T>(this SceneObject obj) where T : class
    {
        var res = obj.GetComponentInChildren<T>();
        VerifyComponent(obj, res);
        return res!;
    }

    /// <summary>
    /// The component must sit on the named child itself, unlike the form without a name, which also
    /// searches below. A missing child and a missing component each fail their own assertion.
    /// </summary>
    public static T GetChild<T>(this SceneObject obj, string name) where T : class => obj.GetChild(name).AsComponent<T>();

    public static void VerifyComponent<T>(SceneObject obj, T? res) where T : class =>
        Error.Verify(res is not null, "Object {0} must have component {1}\n", obj.GetFullPath(), typeof(T).Name);

    /// <summary>Fills <paramref name="res"/> with every T on the object and below it, inactive ones included.</summary>
    public static void GetComponentsRecursive<T>(this Component component, List<T> res) where T : class =>
        component.SceneObject.GetComponentsInChildren(res, includeInactive: true);

    /// <summary>The object's own T, else the first one depth-first among its children, else none.</summary>
    public static T? GetFirstComponent<T>(this Component component) where T : class => FirstComponent<T>(component.Transform);

    /// <summary>
    /// A child's whole subtree is searched before the next sibling, so a match on a grandchild
    /// under the first child wins over one on the second child. Activity is not checked.
    /// </summary>
    static T? FirstComponent<T>(Transform t) where T : class
    {
        var own = t.SceneObject.GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FirstComponent<T>(t.GetChild(i));
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// A key stored with a null value gives null, not the default.
    /// </summary>
    public static TValue GetOr<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key, TValue @default) =>
        map.TryGetValue(key, out var value) ? value : @default;

    /// <summary>A pooled empty list; hand it back with <see cref="ReleaseComponentsList{T}"/>.</summary>
    public static List<T> RequestComponentsList<T>()
    {
        for (int i = 0; i < comp_lists.Count; i++)
        {
            var entry = comp_lists[i];
            if (entry.busy || entry.list is not List<T> pooled) continue;
            entry.busy = true;
            // The entry is a struct copy, so without this write-back the pool would still show the
            // list as free and lend it twice.
            comp_lists[i] = entry;
            return pooled;
        }
        var list = new List<T>();
        // Reached only when no free list of exactly this T exists, so the pool grows with the
        // number in use at once.
        comp_lists.Add(new ComponentsList { busy = true, list = list });
        return list;
    }

    /// <summary>
    /// The caller must drop its reference afterwards, since the next request for T may lend the
    /// same list. A list that is not in the pool is ignored and keeps its contents.
    /// </summary>
    public static void ReleaseComponentsList<T>(List<T> list)
    {
        for (int i = 0; i < comp_lists.Count; i++)
        {
            var entry = comp_lists[i];
            if (!ReferenceEquals(entry.list, list)) continue;
            // Emptying here keeps the idle list from holding on to its elements and lets a request
            // return it as it is.
            list.Clear();
            entry.busy = false;
            comp_lists[i] = entry;
            return;
        }
    }

    /// <summary>
    /// Elements 1, null and 3 give "1, &lt;null&gt;, 3".
    /// </summary>
    public static string Trace<T>(this IList<T> list)
    {
        if (list.Count == 0) return "<empty list>";
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(list[i] is null ? "<null>" : list[i]!.ToString());
        }
        return sb.ToString();
    }

    public static string Trace<TKey, TValue>(this IDictionary<TKey, TValue> map, string separator)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var pair in map)
        {
            if (!first) sb.Append(", ");
            first = false;
            // With "=" as separator, a to 1 and b to 2 give "a=1, b=2". A null value prints as
            // nothing here, and numbers ignore the current culture.
            sb.Append(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}{2}", pair.Key, separator, pair.Value));
        }
        return sb.ToString();
    }
}
