namespace Engine.Rendering;

/// <summary>
/// Copies of one-shot particle effects (<see cref="ParticleEmitter.DestroyWhenDone"/>) kept for reuse: a finished
/// copy goes inactive and waits under its parent, and the next spawn of the same template takes it back, placed as
/// a fresh copy would be and playing again. Effects made in play then cost no allocation after the first few.
/// Other templates are simply copied. A copy destroyed with its parent (a level torn down) leaves the pool, and so
/// does a template destroyed with its own: the pool never holds on to what is gone.
/// </summary>
public static class EffectPool
{
    static readonly Dictionary<ParticleEmitter, Stack<ParticleEmitter>> Spare = new(ReferenceEqualityComparer.Instance);
    static readonly List<ParticleEmitter> Parts = new();

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> (the active scene's root when null), with the template's local placement.</summary>
    public static ParticleEmitter Spawn(ParticleEmitter template, Transform? parent)
    {
        if (!template.DestroyWhenDone) return Objects.Instantiate(template, parent, false);
        if (Spare.TryGetValue(template, out var spare))
            while (spare.Count > 0)
            {
                var effect = spare.Pop();
                if (!effect.IsAlive() || effect.SceneObject.ActiveSelf) continue;
                if (parent is not null && !parent.IsAlive()) break;
                var t = effect.Transform;
                if (t.Parent != parent)
                {
                    if (parent is null) break; // back to a scene root: a fresh copy places itself right
                    t.SetParent(parent, worldPositionStays: false);
                }
                var from = template.Transform;
                t.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
                t.LocalScale = from.LocalScale;
                effect.Clear();
                effect.SceneObject.SetActive(true);
                return effect;
            }
        return Make(template, parent);
    }

    /// <summary>
    /// Makes copies of a one-shot <paramref name="template"/> ahead of need (while a level is built) until
    /// <paramref name="count"/> wait under <paramref name="parent"/>, so its first spawns in play cost no copy.
    /// Other templates are left alone.
    /// </summary>
    public static void Reserve(ParticleEmitter template, Transform? parent, int count)
    {
        if (!template.DestroyWhenDone || (parent is not null && !parent.IsAlive())) return;
        int waiting = 0;
        if (Spare.TryGetValue(template, out var spare))
            foreach (var effect in spare)
                if (effect.IsAlive() && !effect.SceneObject.ActiveSelf && effect.Transform.Parent == parent) waiting++;
        for (; waiting < count; waiting++) Return(Make(template, parent));
    }

    static ParticleEmitter Make(ParticleEmitter template, Transform? parent)
    {
        var copy = Objects.Instantiate(template, parent, false);
        copy.PoolTemplate = template;
        Parts.Clear();
        copy.SceneObject.GetComponentsInChildren(Parts, includeInactive: true);
        foreach (var part in Parts) part.PoolRoot = copy;
        Parts.Clear();
        return copy;
    }

    /// <summary>Takes a finished pooled effect back: it goes inactive until the next spawn of its template.</summary>
    internal static void Return(ParticleEmitter root)
    {
        if (root.PoolTemplate is not { } template) return;
        root.SceneObject.SetActive(false);
        if (!Spare.TryGetValue(template, out var spare)) Spare[template] = spare = new Stack<ParticleEmitter>();
        spare.Push(root);
    }

    /// <summary>
    /// Drops the copies that were destroyed and the templates that were, with their waiting copies (called as a
    /// pooled copy or a template goes). A destroyed copy still links to its parents, so one left here would keep a
    /// whole torn-down level in memory.
    /// </summary>
    internal static void Sweep()
    {
        Gone.Clear();
        foreach (var (template, spare) in Spare)
        {
            bool templateGone = !template.IsAlive();
            if (templateGone) Gone.Add(template);
            int alive = 0;
            foreach (var copy in spare) if (copy.IsAlive()) alive++;
            if (alive == spare.Count && !templateGone) continue;
            Kept.Clear();
            foreach (var copy in spare)
            {
                if (!copy.IsAlive()) continue;
                if (templateGone) EngineObject.Destroy(copy.SceneObject);
                else Kept.Add(copy);
            }
            spare.Clear();
            // The stack enumerates from its top: pushing back from the bottom keeps the order.
            for (int i = Kept.Count - 1; i >= 0; i--) spare.Push(Kept[i]);
        }
        foreach (var template in Gone) Spare.Remove(template);
        Gone.Clear();
        Kept.Clear();
    }

    static readonly List<ParticleEmitter> Gone = new(), Kept = new();

    internal static bool IsTemplate(ParticleEmitter emitter) => Spare.ContainsKey(emitter);
}
