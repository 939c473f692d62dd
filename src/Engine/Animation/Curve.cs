using System.Globalization;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>A key of a curve: time, value and the slopes arriving and leaving (infinite: hold the value, a step).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// Keyframes joined by cubic Hermite segments; before the first key and after the last the end values hold.
/// In templates a curve is an array of keys, each [time, value] or [time, value, in, out] or
/// {"time", "value", "in", "out"}, or {"keys": [...]}.
/// </summary>
public sealed class Curve
{
    readonly List<Keyframe> _keys = new();

    public Curve() { }

    public Curve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>Reads a curve from its template form.</summary>
    public Curve(JsonElement element)
    {
        var keys = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("keys", out var k) ? k : element;
        if (keys.ValueKind != JsonValueKind.Array) throw new FormatException("A curve is an array of keys.");
        foreach (var key in keys.EnumerateArray()) AddKey(ReadKey(key));
    }

    public static Curve FromTemplate(JsonElement element) => new(element);

    public static Curve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>Flat tangents at both ends: a smooth start and stop.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Count;
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time - _keys[0].Time;

    /// <summary>Inserts a key in time order (a key at an existing time replaces it).</summary>
    public void AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        if (i < _keys.Count && _keys[i].Time == key.Time) _keys[i] = key;
        else _keys.Insert(i, key);
    }

    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    static Keyframe ReadKey(JsonElement key)
    {
        if (key.ValueKind == JsonValueKind.Array)
        {
            int count = key.GetArrayLength();
            if (count < 2) throw new FormatException("A curve key needs a time and a value.");
            return new Keyframe(Num(key[0]), Num(key[1]), count > 2 ? Num(key[2]) : 0f, count > 3 ? Num(key[3]) : 0f);
        }
        if (key.ValueKind != JsonValueKind.Object) throw new FormatException("A curve key is an array or an object.");
        return new Keyframe(Prop(key, "time"), Prop(key, "value"), Prop(key, "in"), Prop(key, "out"));
    }

    static float Prop(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? Num(v) : 0f;

    static float Num(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetSingle(),
        JsonValueKind.String when v.GetString() is "inf" or "Infinity" => float.PositiveInfinity,
        JsonValueKind.String => float.Parse(v.GetString()!, CultureInfo.InvariantCulture),
        _ => throw new FormatException("A curve number is expected."),
    };
}
