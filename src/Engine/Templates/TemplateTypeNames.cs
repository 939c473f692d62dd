using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the types templates name: by full name ("Engine.Camera", "KYV.G") or by short name ("Camera", "G"),
/// among the engine and every loaded assembly that references it. A name two candidates share is refused.
/// </summary>
internal static class TemplateTypeNames
{
    static readonly object Gate = new();
    static Dictionary<string, List<Type>>? _full, _short;
    static volatile bool _stale;

    // Reading types may itself load assemblies (on this thread too), so a load only marks the index for the next lookup.
    static TemplateTypeNames()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _stale = true;
    }

    /// <summary>
    /// The one concrete type named <paramref name="name"/> that derives from <paramref name="baseType"/>. A full name
    /// wins over short names, so a class without namespace stays reachable beside a namespaced one of the same name.
    /// </summary>
    public static Type? Resolve(string name, Type baseType, out string? error)
    {
        error = null;
        List<Type>? byFull, byShort;
        lock (Gate)
        {
            if (_full is null || _short is null || _stale)
            {
                _stale = false;
                Build(out var full, out var shortNames);
                (_full, _short) = (full, shortNames);
            }
            _full.TryGetValue(name, out byFull);
            _short.TryGetValue(name, out byShort);
        }
        var found = Pick(byFull, baseType, name, ref error);
        if (found is not null || error is not null) return found;
        found = Pick(byShort, baseType, name, ref error);
        if (found is null && error is null) error = $"unknown {Describe(baseType)} type \"{name}\"";
        return found;
    }

    static Type? Pick(List<Type>? candidates, Type baseType, string name, ref string? error)
    {
        if (candidates is null) return null;
        Type? found = null;
        string? all = null;
        foreach (var t in candidates)
        {
            if (!baseType.IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
            if (found is null) { found = t; all = t.FullName; continue; }
            all += ", " + t.FullName;
            error = $"the type name \"{name}\" is ambiguous ({all}); use the full name";
        }
        return error is null ? found : null;
    }

    static string Describe(Type baseType) =>
        baseType == typeof(Component) ? "component" : baseType == typeof(SettingsAsset) ? "settings" : baseType.Name;

    static void Build(out Dictionary<string, List<Type>> full, out Dictionary<string, List<Type>> shortNames)
    {
        full = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != engine && !References(asm, engineName)) continue;
            foreach (var t in TypesOf(asm))
            {
                if (t is null || !t.IsClass || t.IsGenericTypeDefinition) continue;
                Add(shortNames, t.Name, t);
                if (t.FullName is { } fullName) Add(full, fullName.Replace('+', '.'), t);
            }
        }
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
