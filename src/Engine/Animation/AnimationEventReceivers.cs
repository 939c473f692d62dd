using System.Reflection;

namespace Engine;

/// <summary>
/// The methods that receive a clip event, found once per component type and event name and bound to delegates:
/// a call then costs no reflection and no allocation. A method takes no argument or one, converted from the
/// event's argument.
/// </summary>
internal static class AnimationEventReceivers
{
    internal delegate void Receiver(Component target, object? argument);

    static readonly Dictionary<(Type, string), Receiver?> Bound = new();

    /// <summary>The receiver of <paramref name="name"/> on <paramref name="type"/>, or null when it has none.</summary>
    public static Receiver? Find(Type type, string name)
    {
        lock (Bound)
        {
            if (Bound.TryGetValue((type, name), out var r)) return r;
            r = Bind(type, FindMethod(type, name));
            Bound[(type, name)] = r;
            return r;
        }
    }

    static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var cand in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (cand.Name == name && cand.GetParameters().Length <= 1) return cand;
        return null;
    }

    static Receiver? Bind(Type type, MethodInfo? m)
    {
        if (m is null) return null;
        var ps = m.GetParameters();
        var owner = m.DeclaringType!;
        if (m.ReturnType == typeof(void) && !owner.IsValueType)
        {
            var maker = ps.Length == 0
                ? typeof(AnimationEventReceivers).GetMethod(nameof(NoArgument), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner)
                : typeof(AnimationEventReceivers).GetMethod(nameof(OneArgument), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(owner, ps[0].ParameterType);
            return (Receiver)maker.Invoke(null, [m])!;
        }
        // A method that returns a value: called through reflection (rare).
        var type0 = ps.Length == 0 ? null : ps[0].ParameterType;
        return (target, argument) => m.Invoke(target, type0 is null ? null : [Convert(argument, type0)]);
    }

    static Receiver NoArgument<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (target, _) => call((T)(object)target);
    }

    static Receiver OneArgument<T, TArg>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, TArg>>();
        return (target, argument) => call((T)(object)target, argument is TArg a ? a : (TArg)Convert(argument, typeof(TArg))!);
    }

    static object? Convert(object? arg, Type type)
    {
        if (arg is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(arg)) return arg;
        return System.Convert.ChangeType(arg, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
