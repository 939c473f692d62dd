using System.Reflection;

namespace Engine;

/// <summary>How a value of a type is copied when a tree is cloned.</summary>
internal enum CloneKind
{
    /// <summary>Immutable or by-value data, and resources (textures, clips, other templates): the copy shares it.</summary>
    Share,
    /// <summary>An object or component: remapped into the copy when it lies inside the copied tree.</summary>
    EngineRef,
    Array,
    List,
    /// <summary>A plain data class or struct with template fields: copied field by field.</summary>
    Data,
}

/// <summary>A template-set field or property.</summary>
internal sealed class TemplateMember
{
    public readonly string Name;
    public readonly Type Type;
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    public TemplateMember(FieldInfo field) { _field = field; Name = PlainName(field.Name); Type = field.FieldType; }
    public TemplateMember(PropertyInfo property) { _property = property; Name = property.Name; Type = property.PropertyType; }

    // "[field: TemplateField]" on an auto-property marks its backing field, which templates name after the property.
    static string PlainName(string fieldName)
    {
        int end = fieldName.IndexOf(">k__BackingField", StringComparison.Ordinal);
        return fieldName.StartsWith('<') && end > 1 ? fieldName[1..end] : fieldName;
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// What templates and cloning need to know about a type, found once per type: its template members (marked with
/// <see cref="TemplateFieldAttribute"/>, base classes first) and how its values are copied.
/// </summary>
internal sealed class TemplateTypeInfo
{
    static readonly Dictionary<Type, TemplateTypeInfo> Cache = new();
    static readonly object Gate = new();

    public readonly Type Type;
    public readonly TemplateMember[] Members;
    public readonly CloneKind Kind;
    /// <summary>Element type of arrays and lists.</summary>
    public readonly Type? ElementType;
    readonly Dictionary<string, TemplateMember> _byName = new(StringComparer.Ordinal);

    TemplateTypeInfo(Type type)
    {
        Type = type;
        Members = CollectMembers(type);
        // Most derived first, so a field that hides a base field is the one set by name.
        for (int i = Members.Length - 1; i >= 0; i--) _byName.TryAdd(Members[i].Name, Members[i]);

        if (typeof(EngineObject).IsAssignableFrom(type)) Kind = CloneKind.EngineRef;
        else if (type.IsArray && type.GetArrayRank() == 1) { Kind = CloneKind.Array; ElementType = type.GetElementType(); }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) { Kind = CloneKind.List; ElementType = type.GetGenericArguments()[0]; }
        else if (Members.Length > 0 && !typeof(SettingsAsset).IsAssignableFrom(type)) Kind = CloneKind.Data;
        else Kind = CloneKind.Share;
    }

    public static TemplateTypeInfo Of(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            info = new TemplateTypeInfo(type);
            Cache[type] = info;
            return info;
        }
    }

    public TemplateMember? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>True for plain data types that a template builds from a JSON object.</summary>
    public bool IsData => Kind == CloneKind.Data;

    static TemplateMember[] CollectMembers(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsArray || type.IsInterface) return [];
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            chain.Add(t);
        var members = new List<TemplateMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (var f in chain[i].GetFields(flags))
                if (f.IsDefined(typeof(TemplateFieldAttribute), false)) members.Add(new TemplateMember(f));
            foreach (var p in chain[i].GetProperties(flags))
            {
                if (!p.IsDefined(typeof(TemplateFieldAttribute), false)) continue;
                if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0)
                    throw new InvalidOperationException($"{type.Name}.{p.Name}: a template property needs a getter and a setter.");
                members.Add(new TemplateMember(p));
            }
        }
        return members.ToArray();
    }
}
