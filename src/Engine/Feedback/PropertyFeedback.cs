/*
 * Sets a bool, int or float member of a component chosen by name at run time. PropertyFeedback
 * keeps the setter for its current target type and name, and asks MemberSetter.Find for another
 * when either changes. MemberSetter does the reflection, shares its results through a static cache
 * and converts the value to the member's type as it writes.
 */
using System.Reflection;
using Engine.Platform;

namespace Engine.Feedback;

/// <summary>
/// Writes a named field or property of another component (a trail's "Emitting" flag, say) on play, and
/// optionally another value on stop. The member is looked up once per type and name.
/// </summary>
public sealed class PropertyFeedback : FeedbackEntry
{
    [TemplateField] public Component? Target;
    [TemplateField] public string Property = "";
    [TemplateField] public FeedbackValue Value = FeedbackValue.Of(true);
    [TemplateField] public bool SetOnStop = true;
    [TemplateField] public FeedbackValue StopValue = FeedbackValue.Of(false);

    /// <summary>
    /// Belongs to the type and name in the two fields below; null after a lookup means that no
    /// suitable member was found.
    /// </summary>
    MemberSetter? _setter;
    Type? _boundType;
    string? _boundName;

    public void Bind(Component? target, string property)
    {
        Target = target;
        Property = property ?? "";
        // Looked up now, while the effect is set up, rather than at its first play.
        if (Target.OrNull() is { } bound && Property.Length > 0) Resolve(bound);
    }

    protected internal override void Play(in FeedbackContext context) => Write(Value);

    protected internal override void Stop()
    {
        if (SetOnStop) Write(StopValue);
    }

    void Write(in FeedbackValue value)
    {
        var target = Target.OrNull();
        if (target is null || Property.Length == 0) return;
        // Target and Property are public and can change without Bind, so the binding is checked at
        // each write. Another target of the same type keeps the setter, which takes the target as
        // an argument.
        if (_boundType != target.GetType() || _boundName != Property) Resolve(target);
        _setter?.Set(target, value);
    }

    void Resolve(Component target)
    {
        // Recorded before the result is known, so a failed lookup is remembered too and doesn't
        // repeat its warning at each play.
        _boundType = target.GetType();
        _boundName = Property;
        _setter = MemberSetter.Find(_boundType, Property);
        if (_setter is null) PlatformLog.Warning($"Feedback: {target} has no settable bool, int or float member \"{Property}\".");
    }
}

/// <summary>
/// A settable public field or property of type bool, int or float, found by reflection and cached. A property is
/// set through a typed delegate (no boxing, no allocation); a field through reflection.
/// </summary>
internal sealed class MemberSetter
{
    /// <summary>
    /// Holds null for members that were not found, so misses skip reflection as well. Access goes
    /// through the lock in Find.
    /// </summary>
    static readonly Dictionary<(Type, string), MemberSetter?> Cache = new();
    static readonly MethodInfo MakeMethod = typeof(MemberSetter).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    readonly FieldInfo? _field;
    readonly Type _type;
    /// <summary>
    /// Set for a property and null for a field, in which case _field is set instead.
    /// </summary>
    readonly Delegate? _set; // Action<object, bool|int|float>

    MemberSetter(FieldInfo? field, Delegate? set, Type type)
    {
        _field = field;
        _set = set;
        _type = type;
    }

    public static MemberSetter? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            var p = type.GetProperty(name, flags);
            // A property needs a public setter and a supported type; otherwise a field of that
            // name is tried, and readonly fields are refused.
            if (p is not null && p.CanWrite && p.SetMethod!.IsPublic && Supported(p.PropertyType))
                found = new MemberSetter(null, (Delegate)MakeMethod.MakeGenericMethod(type, p.PropertyType).Invoke(null, [p.SetMethod])!, p.PropertyType);
            else if (type.GetField(name, flags) is { IsInitOnly: false } f && Supported(f.FieldType)) found = new MemberSetter(f, null, f.FieldType);
            Cache[(type, name)] = found;
            return found;
        }
    }

    static Action<object, TValue> Make<TTarget, TValue>(MethodInfo setter) where TTarget : class
    {
        // The delegate needs the exact target type, so the wrapper takes an object and casts it.
        // That lets one Action<object, TValue> shape serve each component type.
        var typed = setter.CreateDelegate<Action<TTarget, TValue>>();
        return (target, value) => typed((TTarget)target, value);
    }

    /// <summary>
    /// Exact types only: an enum, double or long member counts as not found.
    /// </summary>
    static bool Supported(Type t) => t == typeof(bool) || t == typeof(int) || t == typeof(float);

    public void Set(object target, in FeedbackValue value)
    {
        if (_type == typeof(bool))
        {
            // Nonzero numbers become true. A trigger reads Bool, which is false in
            // FeedbackValue.Trigger.
            bool b = value.Kind switch
            {
                FeedbackValueKind.Int => value.Int != 0,
                FeedbackValueKind.Float => value.Float != 0f,
                _ => value.Bool,
            };
            if (_set is Action<object, bool> set) set(target, b);
            else _field!.SetValue(target, b);
        }
        else if (_type == typeof(int))
        {
            // Rounds to the nearest integer with halves going to the even one: 2.6 gives 3, 2.5
            // gives 2 and 3.5 gives 4.
            int n = value.Kind switch
            {
                FeedbackValueKind.Float => (int)MathF.Round(value.Float),
                FeedbackValueKind.Bool => value.Bool ? 1 : 0,
                _ => value.Int,
            };
            if (_set is Action<object, int> set) set(target, n);
            else _field!.SetValue(target, n);
        }
        else
        {
            // Supported leaves only float here. A bool becomes 1 or 0, and a trigger reads Float.
            float x = value.Kind switch
            {
                FeedbackValueKind.Int => value.Int,
                FeedbackValueKind.Bool => value.Bool ? 1f : 0f,
                _ => value.Float,
            };
            if (_set is Action<object, float> set) set(target, x);
            else _field!.SetValue(target, x);
        }
    }
}
