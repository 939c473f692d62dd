using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the types templates name: by full name ("Engine.Camera", "KYV.G") or by short name ("Camera", "G"),
/// among the engine and every loaded assembly that references it. A name two candidates share is refused.
/// </summary>
internal static class TemplateTypeNames
{
    static readonly object Gate = new();
    static Dictionary<string, List<Type>>? _index;

    static TemplateTypeNames()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => { lock (Gate) _index = null; };
    }

    /// <summary>The one concrete type named <paramref name="name"/> that derives from <paramref name="baseType"/>.</summary>
    public static Type? Resolve(string name, Type baseType, out string? error)
    {
        error = null;
        List<Type>? all;
        lock (Gate)
        {
            _index ??= Build();
            _index.TryGetValue(name, out all);
        }
        Type? found = null;
        string? others = null;
        if (all is not null)
            foreach (var t in all)
            {
                if (!baseType.IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (found is null) { found = t; continue; }
                if (found == t) continue;
                others = others is null ? $"{found.FullName}, {t.FullName}" : $"{others}, {t.FullName}";
            }
        if (others is not null)
        {
            error = $"the type name \"{name}\" is ambiguous ({others}); use the full name";
            return null;
        }
        if (found is null) error = $"unknown {Describe(baseType)} type \"{name}\"";
        return found;
    }

    static string Describe(Type baseType) =>
        baseType == typeof(Component) ? "component" : baseType == typeof(SettingsAsset) ? "settings" : baseType.Name;

    static Dictionary<string, List<Type>> Build()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != engine && !References(asm, engineName)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t is null || !t.IsClass || t.IsGenericTypeDefinition) continue;
                Add(index, t.Name, t);
                if (t.FullName is { } full)
                {
                    Add(index, full, t);
                    if (full.Contains('+')) Add(index, full.Replace('+', '.'), t);
                }
            }
        }
        return index;
    }

    static bool References(Assembly asm, string? engineName)
    {
        try
        {
            foreach (var r in asm.GetReferencedAssemblies())
                if (r.Name == engineName) return true;
        }
        catch (NotSupportedException) { }
        return false;
    }

    static Type?[] TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types; }
    }

    static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
