/*
 * Turns parsed JSON nodes into typed values for object templates and settings assets, and reports
 * bad input as a TemplateException with file, line and field path. Convert picks a reader from the
 * target type and the node's shape. ApplyFields calls it for each named field and ReadData calls
 * ApplyFields, so nested objects and lists recurse through Convert again. Types that parse
 * themselves go through TemplateReaders and colour structs through ColourShape, and both cache
 * what reflection finds per type under a lock. One TemplateContext is handed down the recursion
 * unchanged while the path grows, as in "Type.field[2].x".
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Where values are being read: the file for messages and, inside an object tree, how references find objects.</summary>
internal sealed class TemplateContext(string file, Func<string, SceneObject?>? findObject)
{
    public readonly string File = file;
    /// <summary>Finds an object by "a/b" path in the tree being built; null outside object trees (settings assets).</summary>
    public readonly Func<string, SceneObject?>? FindObject = findObject;

    /// <summary>
    /// The line number comes from the node passed in, so callers pass the innermost node at fault
    /// (the "$type" value, the "ref" string) rather than the object around it.
    /// </summary>
    public TemplateException Error(JsonNode node, string path, string reason, Exception? inner = null) =>
        new(File, node.Line, path, reason, inner);
}

/// <summary>Turns template JSON values into field values of a given type.</summary>
internal static class TemplateValues
{
    /// <summary>
    /// The value of <paramref name="node"/> as <paramref name="type"/>. Data objects are filled into
    /// <paramref name="existing"/> when it already holds one, so fields a template leaves out keep their defaults.
    /// </summary>
    public static object? Convert(JsonNode node, Type type, TemplateContext ctx, string path, object? existing = null)
    {
        // Null is settled first, so no reader below has to expect it. Reference types and Nullable
        // take it: an int? field becomes null, while an int field fails with "expected a number,
        // not null".
        if (node.Kind == JsonKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw ctx.Error(node, path, $"expected {Describe(type)}, not null");
        }
        // From here int? is read as int; a boxed int is also what reflection expects when it sets
        // an int? field.
        if (Nullable.GetUnderlyingType(type) is { } underlying) type = underlying;

        // Tested before the "ref" and "asset" forms, so an object given for an event field is
        // reported as a missing array of calls and not read as a reference.
        if (typeof(TemplateEventBase).IsAssignableFrom(type)) return ReadEvent(node, type, ctx, path, existing);
        // The node's shape is tested before the target type, so even an object-typed field can
        // take a reference or an asset. "ref" marks a reference whatever stands beside it, and
        // ReadReference then refuses stray keys. "asset" counts only as the sole key, so a data
        // object with an "asset" field and others is still read as data.
        if (node.Kind == JsonKind.Object && node.Properties!.Count >= 1)
        {
            if (node.Has("ref")) return ReadReference(node, type, ctx, path);
            if (node.Has("asset") && node.Properties.Count == 1) return ReadAsset(node, type, ctx, path);
        }
        // Engine objects and interfaces cannot be built from plain JSON, so whatever was not a
        // reference or asset above ends here. List interfaces are let through to ReadList.
        if (typeof(EngineObject).IsAssignableFrom(type) || (type.IsInterface && !IsListInterface(type)))
            throw ctx.Error(node, path, "expected a reference: {\"ref\": \"Child/Path\"} or {\"asset\": \"Resource/Path\"}");
        // A type's own reader comes before the built-in forms, so a struct that has one is not
        // taken for a colour or a data object further down.
        if (TemplateReaders.Find(type) is { } reader) return reader(node, ctx, path);

        if (type == typeof(string)) return node.Kind == JsonKind.String ? node.Text : throw Expected(node, ctx, path, "a string");
        if (type == typeof(bool)) return node.Kind == JsonKind.Bool ? node.Bool : throw Expected(node, ctx, path, "true or false");
        if (type.IsEnum) return ReadEnum(node, type, ctx, path);
        // bool has been handled above. Other primitives without a case in ReadNumber, such as
        // char, are refused there.
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(node, type, ctx, path);
        if (type == typeof(Vector2)) { var f = Floats(node, 2, ctx, path); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(node, 3, ctx, path); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4))
        {
            // A hex string also works here, scaled to 0..1: "#ff8000" becomes about (1, 0.502, 0,
            // 1).
            if (node.Kind == JsonKind.String) { var c = ReadHexColour(node, ctx, path); return new Vector4(c[0], c[1], c[2], c[3]) / 255f; }
            var f = Floats(node, 4, ctx, path);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (type == typeof(Quaternion)) { var f = Floats(node, 3, ctx, path); return Mathx.Euler(f[0], f[1], f[2]); }
        if (ColourShape.Of(type) is { } colour) return colour.Read(node, ctx, path);

        var info = TemplateTypeInfo.Of(type);
        if (info.Kind is CloneKind.Array or CloneKind.List || IsListInterface(type)) return ReadList(node, type, ctx, path);
        // Must come before the plain data case: the declared type may be abstract or a base class,
        // and only the named class can be created. Value types have no subclasses, so for them
        // "$type" is not looked up.
        if (node.Kind == JsonKind.Object && node.Get(TypeKey) is { } typeNode && !type.IsValueType)
            return ReadData(node, ConcreteType(typeNode, type, ctx, path), ctx, path, existing);
        if (info.IsData) return ReadData(node, info, ctx, path, existing);
        throw ctx.Error(node, path, $"a field of type {type.Name} cannot be set from a template");
    }

    /// <summary>Names the concrete class of a data object whose field or list element type is a base class.</summary>
    public const string TypeKey = "$type";

    /// <summary>
    /// Resolve only returns concrete types that derive from the declared one, so the result can be
    /// created and stored in the field or list.
    /// </summary>
    static TemplateTypeInfo ConcreteType(JsonNode typeNode, Type declared, TemplateContext ctx, string path)
    {
        if (typeNode.Kind != JsonKind.String) throw Expected(typeNode, ctx, path, "a type name");
        var concrete = TemplateTypeNames.Resolve(typeNode.Text!, declared, out var error)
            ?? throw ctx.Error(typeNode, path, error ?? $"unknown {declared.Name} type \"{typeNode.Text}\"");
        var info = TemplateTypeInfo.Of(concrete);
        // The kind matters only when there are members to fill, so a class without any passes
        // whatever its kind.
        if (info.Kind != CloneKind.Data && info.Members.Length > 0)
            throw ctx.Error(typeNode, path, $"{concrete.Name} is not a data type");
        return info;
    }

    /// <summary>Sets the fields named in <paramref name="fields"/> (an object) on <paramref name="target"/>.</summary>
    public static void ApplyFields(object target, TemplateTypeInfo info, JsonNode fields, TemplateContext ctx, string path)
    {
        // Fields are set one at a time, so an error part way leaves the earlier ones already
        // changed on the target. Callers must drop the target when this throws.
        if (fields.Kind != JsonKind.Object) throw Expected(fields, ctx, path, "an object of fields");
        foreach (var (key, value) in fields.Properties!)
        {
            // The type name was used to choose the class before this call; looked up as a field it
            // would be reported as unknown.
            if (key == TypeKey) continue;
            var fieldPath = path + "." + key;
            var member = info.Find(key) ?? throw ctx.Error(value, fieldPath, $"{info.Type.Name} has no template field \"{key}\"");
            object? current = null;
            // The present value goes to Convert so that a nested object is filled in place and
            // keeps the fields the template omits. A getter that throws counts as having no value,
            // and a new object is created instead.
            try { current = member.Get(target); } catch (TargetInvocationException) { }
            var converted = Convert(value, member.Type, ctx, fieldPath, current);
            // Needed even when the nested value was filled in place: a struct was read as a boxed
            // copy, so only this write stores the change. Reflection wraps an exception thrown by
            // a setter, hence the inner message is the one shown.
            try { member.Set(target, converted); }
            catch (Exception ex) when (ex is TargetInvocationException or ArgumentException)
            {
                throw ctx.Error(value, fieldPath, "the value was refused: " + (ex.InnerException ?? ex).Message, ex);
            }
        }
    }

    static object ReadData(JsonNode node, TemplateTypeInfo info, TemplateContext ctx, string path, object? existing)
    {
        if (node.Kind != JsonKind.Object) throw Expected(node, ctx, path, $"an object ({info.Type.Name})");
        // Only an exact type match is reused. If the field holds a base class and "$type" names a
        // subclass, a new subclass object is made and the defaults come from its constructor, not
        // from the old value.
        var target = existing is not null && existing.GetType() == info.Type ? existing : Create(info.Type, node, ctx, path);
        ApplyFields(target, info, node, ctx, path);
        return target;
    }

    internal static object Create(Type type, JsonNode node, TemplateContext ctx, string path)
    {
        // Non-public parameterless constructors are accepted too. A type without one, an abstract
        // class and a constructor that throws all end as a template error at this node.
        try { return Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            throw ctx.Error(node, path, $"cannot create {type.Name}: {(ex.InnerException ?? ex).Message}", ex);
        }
    }

    /// <summary>
    /// True for generic interfaces that a List of their first type argument implements:
    /// IList&lt;int&gt; and IEnumerable&lt;int&gt; pass, IDictionary&lt;string, int&gt; does not.
    /// </summary>
    static bool IsListInterface(Type type) =>
        type.IsInterface && type.IsGenericType && type.IsAssignableFrom(typeof(List<>).MakeGenericType(type.GetGenericArguments()[0]));

    /// <summary>
    /// Elements are converted without an existing value, so the JSON array replaces the field's
    /// list as a whole and nothing is merged by index.
    /// </summary>
    static object ReadList(JsonNode node, Type type, TemplateContext ctx, string path)
    {
        if (node.Kind != JsonKind.Array) throw Expected(node, ctx, path, "an array");
        var items = node.Items!;
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(Convert(items[i], element, ctx, $"{path}[{i}]"), i);
            return array;
        }
        // List interfaces get a real List<T> as well, which IsListInterface has shown to be
        // assignable to them.
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), items.Count)!;
        for (int i = 0; i < items.Count; i++) list.Add(Convert(items[i], element, ctx, $"{path}[{i}]"));
        return list;
    }

    static object ReadReference(JsonNode node, Type type, TemplateContext ctx, string path)
    {
        // Refusing other keys keeps a misspelt "component" from being dropped, which would let the
        // field's type choose the component instead.
        foreach (var (key, _) in node.Properties!)
            if (key is not ("ref" or "component")) throw ctx.Error(node, path, $"unknown key \"{key}\" in a reference");
        if (ctx.FindObject is null) throw ctx.Error(node, path, "object references need an object tree; use {\"asset\": ...}");
        // Rejects fields such as data classes or numbers before any lookup. Interfaces are allowed
        // because a component may implement them.
        if (!typeof(EngineObject).IsAssignableFrom(type) && !type.IsInterface && type != typeof(object))
            throw ctx.Error(node, path, $"a reference cannot set a field of type {type.Name}");
        var refNode = node.Get("ref")!;
        if (refNode.Kind != JsonKind.String) throw Expected(refNode, ctx, path, "a child path string");
        var target = ctx.FindObject(refNode.Text!) ?? throw ctx.Error(refNode, path, $"no object at \"{refNode.Text}\"");

        var componentNode = node.Get("component");
        // With no component named, the field's type decides: general types get the object itself,
        // a Transform field its transform, and anything else the component GetComponent finds for
        // that type.
        if (componentNode is null)
        {
            if (type == typeof(SceneObject) || type == typeof(object) || type == typeof(EngineObject)) return target;
            if (type == typeof(Transform)) return target.Transform;
            return target.GetComponent(type) ?? throw ctx.Error(refNode, path, $"\"{refNode.Text}\" has no {type.Name}");
        }
        if (componentNode.Kind != JsonKind.String) throw Expected(componentNode, ctx, path, "a component type name");
        var componentType = TemplateTypeNames.Resolve(componentNode.Text!, typeof(Component), out var error)
            ?? throw ctx.Error(componentNode, path, error!);
        // Checked before the component is looked up, so a wrong type is reported as such and not
        // as a missing component or as a refused value later.
        if (!type.IsAssignableFrom(componentType) && type != typeof(object))
            throw ctx.Error(componentNode, path, $"a {componentType.Name} cannot set a field of type {type.Name}");
        return target.GetComponent(componentType) ?? throw ctx.Error(componentNode, path, $"\"{refNode.Text}\" has no {componentType.Name}");
    }

    static object? ReadAsset(JsonNode node, Type type, TemplateContext ctx, string path)
    {
        var pathNode = node.Get("asset")!;
        if (pathNode.Kind != JsonKind.String) throw Expected(pathNode, ctx, path, "a resource path string");
        var resource = pathNode.Text!;
        // The path is checked before anything is loaded, so a template cannot name a resource by a
        // rooted path or with "..".
        if (!Resources.IsValidPath(resource))
            throw ctx.Error(pathNode, path, $"\"{resource}\" is not a resource path (rooted paths, \"..\" and empty segments are refused)");
        object? asset;
        // Whatever the loader throws is rethrown with the template's file and line, so the message
        // shows who asked for the resource as well as what failed.
        try { asset = Resources.Load(resource, type); }
        catch (Exception ex) { throw ctx.Error(pathNode, path, $"the resource \"{resource}\" failed to load: {ex.Message}", ex); }
        if (asset is not null) return asset;
        // A missing picture, sound or font must not take the whole template (a window, the sound bank) down.
        if (Resources.TryPlaceholder(resource, type, $"{type.Name} \"{resource}\" named in {ctx.File} line {pathNode.Line} is missing", out var placeholder)) return placeholder;
        // Reached only when the load gave null and no placeholder could be had for this type.
        throw ctx.Error(pathNode, path, $"no {type.Name} resource at \"{resource}\"");
    }

    static object ReadEvent(JsonNode node, Type type, TemplateContext ctx, string path, object? existing)
    {
        if (node.Kind != JsonKind.Array) throw Expected(node, ctx, path, "an array of calls");
        // An event the field already holds is reused and the calls are added to it; otherwise a
        // new one is created.
        var ev = existing as TemplateEventBase ?? (TemplateEventBase)Create(type, node, ctx, path);
        var items = node.Items!;
        for (int i = 0; i < items.Count; i++)
        {
            var call = items[i];
            var callPath = $"{path}[{i}]";
            if (call.Kind != JsonKind.Object) throw Expected(call, ctx, callPath, "a call {\"ref\", \"component\", \"method\"}");
            foreach (var (key, _) in call.Properties!)
                if (key is not ("ref" or "component" or "method" or "argument"))
                    throw ctx.Error(call, callPath, $"unknown key \"{key}\" in an event call");
            var methodNode = call.Get("method");
            if (methodNode is not { Kind: JsonKind.String }) throw ctx.Error(call, callPath, "a call needs a \"method\" name");
            if (!call.Has("ref") || !call.Has("component")) throw ctx.Error(call, callPath, "a call needs a \"ref\" and a \"component\"");

            // ReadReference refuses "method" and "argument", so the call's two reference keys are
            // copied into a node of their own, with the call's line kept for messages. Because
            // "component" is present, the result is a component, which the cast relies on.
            var targetRef = new JsonNode { Kind = JsonKind.Object, Line = call.Line, Properties = [new("ref", call.Get("ref")!), new("component", call.Get("component")!)] };
            var target = (Component)ReadReference(targetRef, typeof(Component), ctx, callPath);
            var argumentNode = call.Get("argument");
            // The lookup is told whether an argument is written and which value type the event
            // carries, so the method has to fit the call as the template states it.
            var method = TemplateEventBase.FindMethod(target.GetType(), methodNode.Text!, argumentNode is not null, ev.ValueType, out var error)
                ?? throw ctx.Error(methodNode, callPath, error!);
            if (argumentNode is null) ev.AddPersistentCall(target, method.Name);
            else
            {
                // The argument is read as the method's parameter type, so it may take any form
                // Convert knows, including a reference or an asset. Its errors carry a path such
                // as "onClick[0].argument".
                var parameter = method.GetParameters()[0].ParameterType;
                ev.AddPersistentCall(target, method.Name, Convert(argumentNode, parameter, ctx, callPath + ".argument"));
            }
        }
        return ev;
    }

    static object ReadEnum(JsonNode node, Type type, TemplateContext ctx, string path)
    {
        if (node.Kind == JsonKind.Number)
        {
            // Only integer text within the range of long passes; 1.5 and 1e2 are refused.
            if (!long.TryParse(node.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                throw Expected(node, ctx, path, $"a {type.Name} name or whole number");
            var number = Enum.ToObject(type, n);
            // A number that names no value (flags aside) would reach the game as a state it never handles.
            if (!Enum.IsDefined(type, number) && !type.IsDefined(typeof(FlagsAttribute), false))
                throw ctx.Error(node, path, $"{node.Text} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            return number;
        }
        if (node.Kind != JsonKind.String) throw Expected(node, ctx, path, $"a {type.Name} name");
        var text = node.Text!;
        // Enum.TryParse also accepts digits inside a string, so "2" and "-1" are turned away first
        // and numbers have to be written as JSON numbers. Names are case-sensitive, and a
        // comma-separated list such as "A, B" is combined by TryParse.
        if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, ignoreCase: false, out var value))
            return value!;
        throw ctx.Error(node, path, $"\"{text}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    /// <summary>
    /// The number's original text is parsed directly as the target type, so a large long is not
    /// rounded through double, and a value that does not fit fails the parse instead of wrapping:
    /// 300 for a byte is an error.
    /// </summary>
    static object ReadNumber(JsonNode node, Type type, TemplateContext ctx, string path)
    {
        if (node.Kind != JsonKind.Number) throw Expected(node, ctx, path, type == typeof(float) || type == typeof(double) ? "a number" : "a whole number");
        var s = node.Text!;
        var inv = CultureInfo.InvariantCulture;
        const NumberStyles real = NumberStyles.Float;
        const NumberStyles whole = NumberStyles.Integer;
        bool ok;
        object? value;
        switch (Type.GetTypeCode(type))
        {
            // Parsing a number too large for the type can give infinity and still succeed, so 1e39
            // for a float is caught by the finite test. The double case does the same.
            case TypeCode.Single: ok = float.TryParse(s, real, inv, out var f) && float.IsFinite(f); value = f; break;
            case TypeCode.Double: ok = double.TryParse(s, real, inv, out var d) && double.IsFinite(d); value = d; break;
            case TypeCode.Decimal: ok = decimal.TryParse(s, real, inv, out var m); value = m; break;
            case TypeCode.Int32: ok = int.TryParse(s, whole, inv, out var i); value = i; break;
            case TypeCode.Int64: ok = long.TryParse(s, whole, inv, out var l); value = l; break;
            case TypeCode.UInt32: ok = uint.TryParse(s, whole, inv, out var u); value = u; break;
            case TypeCode.UInt64: ok = ulong.TryParse(s, whole, inv, out var ul); value = ul; break;
            case TypeCode.Int16: ok = short.TryParse(s, whole, inv, out var sh); value = sh; break;
            case TypeCode.UInt16: ok = ushort.TryParse(s, whole, inv, out var us); value = us; break;
            case TypeCode.Byte: ok = byte.TryParse(s, whole, inv, out var b); value = b; break;
            case TypeCode.SByte: ok = sbyte.TryParse(s, whole, inv, out var sb); value = sb; break;
            default: throw ctx.Error(node, path, $"a field of type {type.Name} cannot be set from a template");
        }
        if (ok) return value;
        // Picks the message for a failed parse: 1.5 or 1e3 for an int is "expected a whole
        // number", while 300 for a byte is "out of range".
        bool isWhole = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        throw ctx.Error(node, path, isWhole && (s.Contains('.') || s.Contains('e') || s.Contains('E'))
            ? $"expected a whole number, not {s}"
            : $"{s} is out of range for {type.Name}");
    }

    /// <summary>An array of <paramref name="count"/> numbers, or an object with x, y, z, w.</summary>
    internal static float[] Floats(JsonNode node, int count, TemplateContext ctx, string path)
    {
        // Starts as zeros, which is what components left out of the object form keep: {"y": 2}
        // with a count of 3 gives 0, 2, 0. The array form has to list exactly count numbers.
        var result = new float[count];
        if (node.Kind == JsonKind.Object)
        {
            ReadOnlySpan<string> names = ["x", "y", "z", "w"];
            foreach (var (key, value) in node.Properties!)
            {
                // The names are cut to count, so "w" is unknown when three numbers are wanted.
                int i = names[..count].IndexOf(key);
                if (i < 0) throw ctx.Error(value, path, $"unknown component \"{key}\"");
                result[i] = (float)ReadNumber(value, typeof(float), ctx, path + "." + key);
            }
            return result;
        }
        if (node.Kind != JsonKind.Array || node.Items!.Count != count)
            throw Expected(node, ctx, path, $"an array of {count} numbers");
        for (int i = 0; i < count; i++) result[i] = (float)ReadNumber(node.Items[i], typeof(float), ctx, $"{path}[{i}]");
        return result;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa" as four bytes.</summary>
    internal static byte[] ReadHexColour(JsonNode node, TemplateContext ctx, string path)
    {
        var s = node.Text ?? "";
        if (s.Length is 7 or 9 && s[0] == '#')
        {
            // Alpha starts at 255, so the six-digit form is opaque. Seven characters give three
            // rounds, reading at offsets 1, 3 and 5: "#ff8000" becomes 255, 128, 0, 255. Nine
            // characters give a fourth round that overwrites alpha.
            var bytes = new byte[] { 0, 0, 0, 255 };
            bool ok = true;
            for (int i = 0; i < (s.Length - 1) / 2 && ok; i++)
                ok = byte.TryParse(s.AsSpan(1 + 2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[i]);
            if (ok) return bytes;
        }
        throw ctx.Error(node, path, $"\"{s}\" is not a colour (\"#rrggbb\" or \"#rrggbbaa\")");
    }

    static TemplateException Expected(JsonNode node, TemplateContext ctx, string path, string what) =>
        ctx.Error(node, path, $"expected {what}, not {node.Describe()}");

    static string Describe(Type type) => type == typeof(bool) ? "true or false" : type.IsPrimitive ? "a number" : "a " + type.Name;
}

/// <summary>
/// Types that read their own template form (curves and the like): a public static <c>FromTemplate(JsonElement)</c>
/// or a public constructor taking a <see cref="JsonElement"/>.
/// </summary>
internal static class TemplateReaders
{
    /// <summary>
    /// A null entry means the type was searched and has no reader, so the reflection runs once per
    /// type either way.
    /// </summary>
    static readonly Dictionary<Type, Func<JsonNode, TemplateContext, string, object?>?> Cache = new();
    static readonly object Gate = new();

    public static Func<JsonNode, TemplateContext, string, object?>? Find(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var reader)) return reader;
            reader = Make(type);
            Cache[type] = reader;
            return reader;
        }
    }

    static Func<JsonNode, TemplateContext, string, object?>? Make(Type type)
    {
        if (type.IsPrimitive || type == typeof(string) || type.IsEnum) return null;
        // The factory method wins over the constructor. It has to be declared on the type itself,
        // since inherited statics are not searched, and has to return something the field's type
        // can hold.
        var factory = type.GetMethod("FromTemplate", BindingFlags.Public | BindingFlags.Static, [typeof(JsonElement)]);
        if (factory is not null && type.IsAssignableFrom(factory.ReturnType))
            return (node, ctx, path) => Call(() => factory.Invoke(null, [node.ToElement()]), node, ctx, path, type);
        var ctor = type.GetConstructor([typeof(JsonElement)]);
        if (ctor is not null)
            return (node, ctx, path) => Call(() => ctor.Invoke([node.ToElement()]), node, ctx, path, type);
        return null;
    }

    /// <summary>
    /// Reflection wraps what the type's own code throws; the inner message is taken out and
    /// reported at this node.
    /// </summary>
    static object? Call(Func<object?> read, JsonNode node, TemplateContext ctx, string path, Type type)
    {
        try { return read(); }
        catch (TargetInvocationException ex)
        {
            throw ctx.Error(node, path, $"not a valid {type.Name}: {ex.InnerException?.Message ?? ex.Message}", ex);
        }
    }
}

/// <summary>A colour type: a struct with fields R, G, B and A (any case) of type float (0..1) or byte (0..255).</summary>
internal sealed class ColourShape
{
    static readonly Dictionary<Type, ColourShape?> Cache = new();
    static readonly object Gate = new();

    readonly Type _type;
    /// <summary>
    /// Held in r, g, b, a order whatever order the struct declares them in; Read indexes by that
    /// order.
    /// </summary>
    readonly FieldInfo[] _channels;
    readonly bool _bytes;

    ColourShape(Type type, FieldInfo[] channels, bool bytes) { _type = type; _channels = channels; _bytes = bytes; }

    public static ColourShape? Of(Type type)
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var shape)) return shape;
            shape = Make(type);
            Cache[type] = shape;
            return shape;
        }
    }

    static ColourShape? Make(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        // Only public instance fields count, so properties and private fields neither help nor
        // hinder a match.
        if (fields.Length != 4) return null;
        var channels = new FieldInfo[4];
        ReadOnlySpan<string> names = ["r", "g", "b", "a"];
        foreach (var f in fields)
        {
            int i = names.IndexOf(f.Name.ToLowerInvariant());
            // Refuses foreign names and doubles such as "r" beside "R". Four fields with four
            // different valid names fill every slot, so none is null below.
            if (i < 0 || channels[i] is not null) return null;
            channels[i] = f;
        }
        var channelType = channels[0].FieldType;
        if (channelType != typeof(float) && channelType != typeof(byte)) return null;
        foreach (var c in channels)
            if (c.FieldType != channelType) return null;
        return new ColourShape(type, channels, channelType == typeof(byte));
    }

    public object Read(JsonNode node, TemplateContext ctx, string path)
    {
        // Kept as a boxed object on purpose: SetValue writes into the box, whereas a struct in a
        // typed variable would be boxed anew on each call and lose the changes.
        var value = Activator.CreateInstance(_type)!;
        if (node.Kind == JsonKind.String)
        {
            var bytes = TemplateValues.ReadHexColour(node, ctx, path);
            // Byte channels take the value as it is and float channels a 0..1 fraction, so 128
            // becomes about 0.502.
            for (int i = 0; i < 4; i++) _channels[i].SetValue(value, _bytes ? (object)bytes[i] : bytes[i] / 255f);
            return value;
        }
        if (node.Kind != JsonKind.Array || node.Items!.Count is not (3 or 4))
            throw ctx.Error(node, path, $"expected a colour: \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a], not {node.Describe()}");
        for (int i = 0; i < 4; i++)
        {
            // Met only with three numbers, when i reaches 3: alpha is then set to fully opaque.
            if (i == node.Items.Count) { _channels[3].SetValue(value, _bytes ? (object)(byte)255 : 1f); break; }
            // Goes through Convert so each number gets the usual checks: a byte channel refuses
            // 0.5 and 256, while a float channel takes any finite number and is not clamped to
            // 0..1.
            object channel = _bytes
                ? TemplateValues.Convert(node.Items[i], typeof(byte), ctx, $"{path}[{i}]")!
                : TemplateValues.Convert(node.Items[i], typeof(float), ctx, $"{path}[{i}]")!;
            _channels[i].SetValue(value, channel);
        }
        return value;
    }
}
