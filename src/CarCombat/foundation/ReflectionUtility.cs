/*
 * Finds fields, properties and methods of an object's runtime type, non-public and static ones
 * included. Field and property queries walk the type chain and ask each type for its own
 * declarations, while method queries ask the runtime type once. Lookups by name stop at the first
 * match, so enumeration order decides which member wins.
 */
using System.Reflection;

/// <summary>Members of an object's type chain, from the most basic type down to its own.</summary>
public static class ReflectionUtility
{
    /// <summary>
    /// DeclaredOnly keeps inherited members from repeating at each level of the chain.
    /// </summary>
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static IEnumerable<FieldInfo> GetAllFields(object target, Func<FieldInfo, bool> predicate)
    {
        foreach (var type in TypeChain(target.GetType()))
            foreach (var field in type.GetFields(Declared))
                if (predicate(field)) yield return field;
    }

    public static IEnumerable<PropertyInfo> GetAllProperties(object target, Func<PropertyInfo, bool> predicate)
    {
        foreach (var type in TypeChain(target.GetType()))
            foreach (var property in type.GetProperties(Declared))
                if (predicate(property)) yield return property;
    }

    public static IEnumerable<MethodInfo> GetAllMethods(object target, Func<MethodInfo, bool> predicate)
    {
        // With no walk up the chain, private and static methods declared on base types are left
        // out.
        foreach (var method in target.GetType().GetMethods(All))
            if (predicate(method)) yield return method;
    }

    /// <summary>
    /// When a base and a derived type both declare the name, the base field is returned.
    /// </summary>
    public static FieldInfo? GetField(object target, string name) => FirstNamed(GetAllFields(target, static _ => true), name);

    public static PropertyInfo? GetProperty(object target, string name) => FirstNamed(GetAllProperties(target, static _ => true), name);

    public static MethodInfo? GetMethod(object target, string name) => FirstNamed(GetAllMethods(target, static _ => true), name);

    /// <summary>
    /// Overloads share a name, so the first one enumerated is returned without an ambiguity error.
    /// </summary>
    static TMember? FirstNamed<TMember>(IEnumerable<TMember> members, string name) where TMember : MemberInfo
    {
        foreach (var member in members)
            if (string.Equals(member.Name, name, StringComparison.Ordinal)) return member;
        return null;
    }

    static List<Type> TypeChain(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null; t = t.BaseType) chain.Add(t);
        // For B deriving from A, the loop collects B, A, Object; reversing gives Object, A, B.
        chain.Reverse();
        return chain;
    }
}
