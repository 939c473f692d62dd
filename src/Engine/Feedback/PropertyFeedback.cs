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

    MemberSetter? _setter;
    Type? _boundType;
    string? _boundName;

    public void Bind(Component? target, string property)
    {
        Target = target;
        Property = property ?? "";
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
        if (_boundType != target.GetType() || _boundName != Property)
        {
            _boundType = target.GetType();
            _boundName = Property;
            _setter = MemberSetter.Find(_boundType, Property);
            if (_setter is null) PlatformLog.Warning($"Feedback: {target} has no settable bool, int or float member \"{Property}\".");
        }
        _setter?.Set(target, value);
    }
}

/// <summary>A settable public field or property of type bool, int or float, found by reflection and cached.</summary>
internal sealed class MemberSetter
{
    static readonly Dictionary<(Type, string), MemberSetter?> Cache = new();
    static readonly object[] True = [true], False = [false];

    readonly PropertyInfo? _property;
    readonly FieldInfo? _field;
    readonly Type _type;

    MemberSetter(PropertyInfo? property, FieldInfo? field, Type type)
    {
        _property = property;
        _field = field;
        _type = type;
    }

    public static MemberSetter? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            var p = type.GetProperty(name, flags);
            if (p is not null && p.CanWrite && p.SetMethod!.IsPublic && Supported(p.PropertyType)) found = new MemberSetter(p, null, p.PropertyType);
            else if (type.GetField(name, flags) is { IsInitOnly: false } f && Supported(f.FieldType)) found = new MemberSetter(null, f, f.FieldType);
            Cache[(type, name)] = found;
            return found;
        }
    }

    static bool Supported(Type t) => t == typeof(bool) || t == typeof(int) || t == typeof(float);

    public void Set(object target, in FeedbackValue value)
    {
        object boxed;
        if (_type == typeof(bool)) boxed = value.Kind switch
        {
            FeedbackValueKind.Int => value.Int != 0,
            FeedbackValueKind.Float => value.Float != 0f,
            _ => value.Bool,
        } ? True[0] : False[0];
        else if (_type == typeof(int)) boxed = value.Kind switch
        {
            FeedbackValueKind.Float => (int)MathF.Round(value.Float),
            FeedbackValueKind.Bool => value.Bool ? 1 : 0,
            _ => value.Int,
        };
        else boxed = value.Kind switch
        {
            FeedbackValueKind.Int => (float)value.Int,
            FeedbackValueKind.Bool => value.Bool ? 1f : 0f,
            _ => value.Float,
        };
        if (_property is not null) _property.SetValue(target, boxed);
        else _field!.SetValue(target, boxed);
    }
}
