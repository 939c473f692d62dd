/*
 * Turns JSON clip descriptions into AnimationClip objects: curves that each drive one property at
 * one path, plus timed events. FromJson parses the text and hands its root to FromElement, which
 * the controller reader also calls directly for clips written inline. Load goes through Resources,
 * so the ".anim" loader has to be registered first; EnsureRegistered sees to that and may be
 * called repeatedly. A clip holds no playback position: the Animator keeps the time, samples the
 * curves and fires the events.
 */
using System.Text.Json;

namespace Engine.Animation;

/// <summary>What a clip curve drives on the object at its path.</summary>
public enum AnimatedProperty
{
    /// <summary>
    /// Declaration order matters: Animator.Apply tests ranges such as &lt;= RotationZ and finds the
    /// axis by subtraction, so RotationY - RotationX = 1 selects Y. Keep each X, Y, Z group
    /// together and the groups in this order.
    /// </summary>
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    AnchoredX, AnchoredY,
    ColorR, ColorG, ColorB, ColorA,
    GroupAlpha,
    /// <summary>Active while the value is above 0.5.</summary>
    Active,
}

public sealed class ClipCurve
{
    /// <summary>Child path from the animated object ("" is the object itself).</summary>
    public string Path { get; init; } = "";
    public AnimatedProperty Property { get; init; }
    public Curve Curve { get; init; } = new();
}

/// <summary>At <see cref="Time"/> the clip calls <see cref="Method"/> on the components of the animated object.</summary>
public sealed class ClipEvent
{
    public float Time { get; init; }
    public string Method { get; init; } = "";
    /// <summary>
    /// A float, a string or null when read from JSON; Animator.Convert fits it to the handler's
    /// parameter type at call time.
    /// </summary>
    public object? Argument { get; init; }
}

/// <summary>
/// Curves over transform, colour and active state, and timed events. Loaded from ".anim" resources (JSON):
/// {"length": 0.5, "loop": false, "curves": [{"path": "View", "property": "AnchoredY", "keys": [[0, -800], [0.5, 0]]}],
/// "events": [{"time": 0.5, "method": "AnimationComplete"}]}.
/// </summary>
public sealed class AnimationClip
{
    static bool _registered;

    public string Name { get; set; } = "";
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<ClipCurve> Curves { get; } = new();
    public List<ClipEvent> Events { get; } = new();

    static AnimationClip() => EnsureRegistered();

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        Resources.RegisterLoader(".anim", typeof(AnimationClip), f => FromJson(f.ReadAllText(), f.ResourcePath));
    }

    public static AnimationClip? Load(string path)
    {
        EnsureRegistered();
        return Resources.Load<AnimationClip>(path);
    }

    public static AnimationClip FromJson(string json, string name = "")
    {
        using var doc = JsonDocument.Parse(json);
        return FromElement(doc.RootElement, name);
    }

    internal static AnimationClip FromElement(JsonElement root, string name)
    {
        // A "name" in the JSON wins; the caller's name serves when it is missing or null.
        var clip = new AnimationClip { Name = root.TryGetProperty("name", out var n) ? n.GetString() ?? name : name };
        if (root.TryGetProperty("loop", out var loop)) clip.Loop = loop.GetBoolean();
        if (root.TryGetProperty("curves", out var curves))
        {
            foreach (var c in curves.EnumerateArray())
            {
                var propName = c.GetProperty("property").GetString();
                if (!Enum.TryParse<AnimatedProperty>(propName, ignoreCase: true, out var prop))
                    throw new FormatException($"Animation clip \"{clip.Name}\": unknown property \"{propName}\".");
                clip.Curves.Add(new ClipCurve
                {
                    Path = c.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "",
                    Property = prop,
                    Curve = new Curve(c.GetProperty("keys")),
                });
            }
        }
        if (root.TryGetProperty("events", out var events))
        {
            foreach (var e in events.EnumerateArray())
            {
                object? arg = null;
                if (e.TryGetProperty("argument", out var a))
                    arg = a.ValueKind switch { JsonValueKind.Number => a.GetSingle(), JsonValueKind.String => a.GetString(), _ => null };
                clip.Events.Add(new ClipEvent { Time = e.GetProperty("time").GetSingle(), Method = e.GetProperty("method").GetString() ?? "", Argument = arg });
            }
        }
        float length = 0f;
        // AddKey keeps keys sorted by time, so the last key is the latest. Curves without keys are
        // skipped because Keys[^1] would throw on them.
        foreach (var c in clip.Curves) if (c.Curve.Length > 0) length = MathF.Max(length, c.Curve.Keys[^1].Time);
        foreach (var e in clip.Events) length = MathF.Max(length, e.Time);
        // An explicit "length" wins even when it is shorter than the content. Otherwise the latest
        // key or event decides: last key at 0.5 and an event at 0.8 give 0.8.
        clip.Length = root.TryGetProperty("length", out var len) ? len.GetSingle() : length;
        return clip;
    }
}
