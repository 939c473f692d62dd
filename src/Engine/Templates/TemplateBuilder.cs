/*
 * Builds object trees from parsed template or scene JSON in two passes that share the builder's
 * lists. BuildObject walks the JSON depth first, creates objects and components in the dormant
 * scene, and queues each component's "fields" node. SetFields then works through the queue, when
 * FindObject can reach every object a reference may name. If either pass throws, the roots made so
 * far are destroyed and the exception goes on to the caller.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Builds dormant object trees from template JSON: first every object and component (nested templates copied in),
/// then every field, so references can point anywhere in the finished tree.
/// </summary>
internal sealed class TemplateBuilder
{
    readonly TemplateContext _ctx;
    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Work left for the second pass, in the order the components were created; the path serves
    /// error messages.
    /// </summary>
    readonly List<(Component Component, JsonNode Fields, string Path)> _fields = new();
    /// <summary>
    /// True for scene files, where a path begins with a root's name; false for a template, where
    /// paths start below its single root.
    /// </summary>
    readonly bool _rootsByName;

    TemplateBuilder(string file, bool rootsByName)
    {
        _rootsByName = rootsByName;
        // The lookup is handed over while there are no roots yet; it reads them when called, so
        // references must not be resolved before the first root exists.
        _ctx = new TemplateContext(file, FindObject);
    }

    /// <summary>
    /// The dormant tree of one template. <paramref name="structureReady"/> sees the root before fields are set, so a
    /// template may refer to itself as an asset.
    /// </summary>
    public static SceneObject BuildTemplate(JsonNode root, string file, string defaultName, Action<SceneObject>? structureReady = null)
    {
        var builder = new TemplateBuilder(file, rootsByName: false);
        try
        {
            var obj = builder.BuildObject(root, null, "", defaultName);
            // Has to come between the two passes: the tree is complete, but no queued field has
            // been converted, so a field that loads this same template can find the object.
            structureReady?.Invoke(obj);
            builder.SetFields();
            return obj;
        }
        catch
        {
            builder.Discard();
            throw;
        }
    }

    /// <summary>The dormant roots of a scene file; references name a root first ("Root/Child").</summary>
    public static List<SceneObject> BuildRoots(JsonNode roots, string file)
    {
        var builder = new TemplateBuilder(file, rootsByName: true);
        try
        {
            if (roots.Kind != JsonKind.Array) throw builder._ctx.Error(roots, "roots", $"expected an array of objects, not {roots.Describe()}");
            for (int i = 0; i < roots.Items!.Count; i++) builder.BuildObject(roots.Items[i], null, "", "New Object");
            builder.SetFields();
            return builder._roots;
        }
        catch
        {
            builder.Discard();
            throw;
        }
    }

    void Discard()
    {
        foreach (var r in _roots) EngineObject.Destroy(r);
    }

    /// <summary>
    /// In a template, "" is the root and "Arm/Hand" is searched below it. In a scene file,
    /// "Player/Arm" picks the root Player and searches it for "Arm". The first root with the name
    /// decides; a later one of the same name is not tried. Returns null when nothing matches.
    /// </summary>
    SceneObject? FindObject(string path)
    {
        if (!_rootsByName)
        {
            var root = _roots[0];
            return path.Length == 0 ? root : root.Transform.Find(path)?.SceneObject;
        }
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != first) continue;
            return slash < 0 ? r : r.Transform.Find(path[(slash + 1)..])?.SceneObject;
        }
        return null;
    }

    static readonly string[] ObjectKeys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Lacks "components" and "children", so a nested template can be renamed, placed and flagged
    /// but not extended.
    /// </summary>
    static readonly string[] NestedKeys = ["template", "name", "active", "layer", "tag", "position", "rotation", "scale"];
    static readonly string[] ComponentKeys = ["type", "enabled", "fields"];

    /// <summary>
    /// Creates one object and, by recursion, its children. A null parent marks a root. Field values
    /// are only queued here.
    /// </summary>
    SceneObject BuildObject(JsonNode node, Transform? parent, string parentPath, string defaultName)
    {
        if (node.Kind != JsonKind.Object) throw _ctx.Error(node, parentPath, $"expected an object, not {node.Describe()}");
        bool nested = node.Has("template");
        // A nested template without a name of its own gets "" for now; BuildNested replaces that
        // with the template's name.
        string name = ReadString(node, "name", parentPath) ?? (nested ? null : defaultName) ?? "";
        // Used for error messages. A template's root has the empty path, matching how references
        // are written, and "?" stands in while a nested object's name is not known.
        string path = parent is null && !_rootsByName ? "" : Join(parentPath, name.Length > 0 ? name : "?");
        CheckKeys(node, nested ? NestedKeys : ObjectKeys, path);

        SceneObject obj = nested ? BuildNested(node, parent, path, ref name) : new SceneObject(name, suspended: true, scene: ObjectCloner.Dormant);
        // The root is recorded before its keys and children are read, so Discard can reach it if
        // one of them is bad. Nested copies were already parented by CopyDormant.
        if (parent is null) _roots.Add(obj);
        else if (!nested) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Name = name;
        // Runs on nested copies too, where the keys given here override the template's values and
        // absent keys leave them as copied.
        ApplyObjectKeys(obj, node, path);
        if (nested) return obj;

        if (node.Get("components") is { } components)
        {
            if (components.Kind != JsonKind.Array) throw _ctx.Error(components, Key(path, "components"), $"expected an array, not {components.Describe()}");
            foreach (var c in components.Items!) AddComponent(obj, c, path);
        }
        if (node.Get("children") is { } children)
        {
            if (children.Kind != JsonKind.Array) throw _ctx.Error(children, Key(path, "children"), $"expected an array, not {children.Describe()}");
            foreach (var c in children.Items!) BuildObject(c, obj.Transform, path, "New Object");
        }
        return obj;
    }

    /// <summary>
    /// Copies the loaded template under the parent, so overrides change the copy and not the loaded
    /// tree. Sets the name to the template's unless the node gives one.
    /// </summary>
    SceneObject BuildNested(JsonNode node, Transform? parent, string path, ref string name)
    {
        var templateNode = node.Get("template")!;
        if (templateNode.Kind != JsonKind.String) throw _ctx.Error(templateNode, path, $"expected a template path, not {templateNode.Describe()}");
        SceneObject prefab;
        // Rethrown at the "template" node, so the error points at the line that refers to the
        // template while its text keeps the inner cause.
        try { prefab = Templates.LoadNested(templateNode.Text!); }
        catch (TemplateException ex) { throw _ctx.Error(templateNode, path, $"template \"{templateNode.Text}\": {ex.Message}", ex); }
        var copy = ObjectCloner.CopyDormant(prefab, parent);
        if (node.Get("name") is null) name = prefab.Name;
        return copy;
    }

    /// <summary>
    /// Creates the component, sets its enabled flag before attaching it, and queues its fields.
    /// Type and key errors are raised before anything is created.
    /// </summary>
    void AddComponent(SceneObject obj, JsonNode node, string objectPath)
    {
        if (node.Kind != JsonKind.Object) throw _ctx.Error(node, objectPath, $"expected a component object, not {node.Describe()}");
        var typeName = ReadString(node, "type", objectPath) ?? throw _ctx.Error(node, objectPath, "a component needs a \"type\"");
        var type = TemplateTypeNames.Resolve(typeName, typeof(Component), out var error) ?? throw _ctx.Error(node.Get("type")!, objectPath, error!);
        var path = Join(objectPath, type.Name);
        CheckKeys(node, ComponentKeys, path);
        if (type == typeof(Transform)) throw _ctx.Error(node, path, "every object has its transform; set position, rotation and scale on the object");

        Component component;
        // Private parameterless constructors are accepted. An exception inside a constructor
        // arrives wrapped, which is why the inner message is preferred below.
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw _ctx.Error(node, path, $"cannot create {type.Name}: {(ex.InnerException ?? ex).Message}", ex);
        }
        if (node.Get("enabled") is { } enabled)
            component.Enabled = enabled.Kind == JsonKind.Bool ? enabled.Bool : throw _ctx.Error(enabled, Key(path, "enabled"), "expected true or false");
        obj.AddComponentSuspended(component);
        if (node.Get("fields") is { } fields) _fields.Add((component, fields, path));
    }

    /// <summary>
    /// Must run after all objects are built. Components inside nested copies are not queued, as
    /// their values came with the copy.
    /// </summary>
    void SetFields()
    {
        foreach (var (component, fields, path) in _fields)
        {
            TemplateTypeInfo info;
            try { info = TemplateTypeInfo.Of(component.GetType()); }
            catch (InvalidOperationException ex) { throw _ctx.Error(fields, path, ex.Message, ex); }
            TemplateValues.ApplyFields(component, info, fields, _ctx, path);
        }
    }

    void ApplyObjectKeys(SceneObject obj, JsonNode node, string path)
    {
        if (node.Get("active") is { } active)
            obj.SetActive(active.Kind == JsonKind.Bool ? active.Bool : throw _ctx.Error(active, Key(path, "active"), "expected true or false"));
        // The result cannot be null here: the key is present, and a JSON null is a node that
        // ReadString refuses.
        if (node.Get("tag") is not null) obj.Tag = ReadString(node, "tag", path)!;
        if (node.Get("layer") is { } layer) obj.Layer = ReadLayer(layer, Key(path, "layer"));
        var t = obj.Transform;
        if (node.Get("position") is { } position) t.LocalPosition = (Vector3)TemplateValues.Convert(position, typeof(Vector3), _ctx, Key(path, "position"))!;
        if (node.Get("rotation") is { } rotation) t.LocalRotation = (Quaternion)TemplateValues.Convert(rotation, typeof(Quaternion), _ctx, Key(path, "rotation"))!;
        // A single number scales all axes alike: 2 means (2, 2, 2).
        if (node.Get("scale") is { } scale)
            t.LocalScale = scale.Kind == JsonKind.Number
                ? new Vector3((float)TemplateValues.Convert(scale, typeof(float), _ctx, Key(path, "scale"))!)
                : (Vector3)TemplateValues.Convert(scale, typeof(Vector3), _ctx, Key(path, "scale"))!;
    }

    int ReadLayer(JsonNode node, string path)
    {
        if (node.Kind == JsonKind.Number)
        {
            int n = (int)TemplateValues.Convert(node, typeof(int), _ctx, path)!;
            // The cast to uint checks both bounds at once, since a negative number becomes a very
            // large one.
            return (uint)n < Layers.Count ? n : throw _ctx.Error(node, path, $"layer {n} is outside 0..{Layers.Count - 1}");
        }
        if (node.Kind != JsonKind.String) throw _ctx.Error(node, path, $"expected a layer name or number, not {node.Describe()}");
        int layer = Layers.NameToLayer(node.Text!);
        // An unknown name may only mean that the layer table was not read yet. The load returns
        // true only if it read a table just now, so the lookup is repeated at most once.
        if (layer < 0 && LayerTable.LoadFromResources()) layer = Layers.NameToLayer(node.Text!);
        return layer >= 0 ? layer : throw _ctx.Error(node, path, $"unknown layer \"{node.Text}\"");
    }

    /// <summary>
    /// Null means the key is absent; a value of any other kind, JSON null included, is an error.
    /// </summary>
    string? ReadString(JsonNode node, string key, string path)
    {
        var value = node.Get(key);
        if (value is null) return null;
        return value.Kind == JsonKind.String ? value.Text : throw _ctx.Error(value, Key(path, key), $"expected a string, not {value.Describe()}");
    }

    /// <summary>
    /// Needs an object node, since Properties is null for other kinds. The first unknown key in
    /// file order is reported.
    /// </summary>
    void CheckKeys(JsonNode node, string[] allowed, string path)
    {
        foreach (var (key, value) in node.Properties!)
            if (Array.IndexOf(allowed, key) < 0)
                throw _ctx.Error(value, path, $"unknown key \"{key}\" (expected one of {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Objects and components are joined with a slash and keys with a dot, so a bad scale reads
    /// "Player/Arm.scale", or just "scale" on a template's root.
    /// </summary>
    static string Join(string path, string name) => path.Length == 0 ? name : path + "/" + name;
    static string Key(string path, string key) => path.Length == 0 ? key : path + "." + key;
}
