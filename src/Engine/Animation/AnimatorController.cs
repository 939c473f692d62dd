/*
 * Describes an animation state machine as plain data and reads it from JSON. FromJson fills
 * parameters, states and transitions in turn, loading a state's clip through Resources or reading
 * it inline. States are linked by name only, and FindState resolves those names when an Animator
 * plays the controller. Current state, time and live parameter values are kept in the Animator, so
 * several animators can share one controller.
 */
using System.Text.Json;

namespace Engine.Animation;

public enum ParameterType { Float, Int, Bool, Trigger }
/// <summary>
/// If and IfNot compare the value with 0.5 and ignore Threshold; the other modes use it.
/// </summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter
{
    public string Name { get; init; } = "";
    public ParameterType Type { get; init; }
    /// <summary>
    /// Bools and triggers use 1 for set and 0 for unset, so a trigger with default 1 starts out
    /// set.
    /// </summary>
    public float Default { get; init; }
}

public sealed class AnimatorCondition
{
    public string Parameter { get; init; } = "";
    public ConditionMode Mode { get; init; }
    public float Threshold { get; init; }
}

public sealed class AnimatorState
{
    public string Name { get; init; } = "";
    /// <summary>
    /// May be null: the state then drives nothing, and its normalised time reads as 1.
    /// </summary>
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
}

/// <summary>A move from one state (null: from any state) to another when all conditions hold and, with an exit
/// time, once the state's normalised time reached it.</summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }
    public string To { get; init; } = "";
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>
    /// Measured in clip lengths, not seconds. Loops keep counting, so 2.5 waits for two and a half
    /// rounds; null means no wait.
    /// </summary>
    public float? ExitTime { get; init; }
}

/// <summary>
/// Parameters, states and transitions, loaded from ".controller" resources (JSON):
/// {"parameters": [{"name": "OpenTrigger", "type": "Trigger"}], "states": [{"name": "Idle"}, {"name": "Open", "clip": "UI/Anim/Open"}],
/// "default": "Idle", "transitions": [{"from": "Any", "to": "Open", "conditions": [{"parameter": "OpenTrigger", "mode": "If"}]},
/// {"from": "Open", "to": "Idle", "exitTime": 1}]}. A state's clip is a resource path or an inline clip.
/// </summary>
public sealed class AnimatorController
{
    static bool _registered;

    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    public string? DefaultState { get; set; }

    static AnimatorController() => EnsureRegistered();

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        // Clips given by path are loaded through Resources while a controller is being read, so
        // the ".anim" loader has to exist as well.
        AnimationClip.EnsureRegistered();
        Resources.RegisterLoader(".controller", typeof(AnimatorController), f => FromJson(f.ReadAllText()));
    }

    public static AnimatorController? Load(string path)
    {
        EnsureRegistered();
        return Resources.Load<AnimatorController>(path);
    }

    public AnimatorState? FindState(string name)
    {
        // The match is case-sensitive, and the first of several states with the same name wins.
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }

    public static AnimatorController FromJson(string json)
    {
        // The document is disposed on return, so everything kept is read out as strings, numbers
        // and finished clips; no JsonElement may be stored in the controller.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var c = new AnimatorController();
        // Each section is optional, but an entry without its required keys throws. A default may
        // be a bool or a number: true gives 1, false or a missing default 0.
        if (root.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateArray())
                c.Parameters.Add(new AnimatorParameter
                {
                    Name = p.GetProperty("name").GetString() ?? "",
                    Type = Enum.Parse<ParameterType>(p.GetProperty("type").GetString() ?? "Float", ignoreCase: true),
                    Default = p.TryGetProperty("default", out var d) ? (d.ValueKind == JsonValueKind.True ? 1f : d.ValueKind == JsonValueKind.False ? 0f : d.GetSingle()) : 0f,
                });
        if (root.TryGetProperty("states", out var ss))
            foreach (var s in ss.EnumerateArray())
            {
                string name = s.GetProperty("name").GetString() ?? "";
                AnimationClip? clip = null;
                // A string is a resource path, and a clip that is not found fails the whole
                // controller. Anything else is read as an inline clip, named after the state
                // unless it brings its own name.
                if (s.TryGetProperty("clip", out var cl))
                    clip = cl.ValueKind == JsonValueKind.String
                        ? AnimationClip.Load(cl.GetString()!) ?? throw new FormatException($"Animator state \"{name}\": clip \"{cl.GetString()}\" not found.")
                        : AnimationClip.FromElement(cl, name);
                c.States.Add(new AnimatorState { Name = name, Clip = clip, Speed = s.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 1f });
            }
        // Without a "default" key the first state listed is used, so Idle followed by Open starts
        // in Idle; with no states it stays null. The name is not checked here.
        c.DefaultState = root.TryGetProperty("default", out var def) ? def.GetString() : c.States.Count > 0 ? c.States[0].Name : null;
        if (root.TryGetProperty("transitions", out var ts))
            foreach (var t in ts.EnumerateArray())
            {
                // A missing or null "from" means the same as "Any", which is therefore not usable
                // as the name of a source state. The comparison is case-sensitive.
                var from = t.TryGetProperty("from", out var f) ? f.GetString() : null;
                var tr = new AnimatorTransition
                {
                    From = from is null or "Any" ? null : from,
                    To = t.GetProperty("to").GetString() ?? "",
                    ExitTime = t.TryGetProperty("exitTime", out var et) ? et.GetSingle() : null,
                };
                // The threshold comes from the key "value" and is 0 when left out. An unknown mode
                // name makes Enum.Parse throw.
                if (t.TryGetProperty("conditions", out var cs))
                    foreach (var cond in cs.EnumerateArray())
                        tr.Conditions.Add(new AnimatorCondition
                        {
                            Parameter = cond.GetProperty("parameter").GetString() ?? "",
                            Mode = Enum.Parse<ConditionMode>(cond.GetProperty("mode").GetString() ?? "If", ignoreCase: true),
                            Threshold = cond.TryGetProperty("value", out var v) ? v.GetSingle() : 0f,
                        });
                // File order is kept because the Animator tries transitions in this order.
                c.Transitions.Add(tr);
            }
        return c;
    }
}
