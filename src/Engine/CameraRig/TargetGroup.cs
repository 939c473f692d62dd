using System.Numerics;

namespace Engine.CameraRig;

/// <summary>One member of a target group: a transform with a weight and a radius around it.</summary>
public struct TargetGroupMember
{
    [TemplateField] public Transform? Target;
    [TemplateField] public float Weight;
    [TemplateField] public float Radius;

    public TargetGroupMember(Transform? target, float weight = 1f, float radius = 1f)
    {
        Target = target;
        Weight = weight;
        Radius = radius;
    }
}

/// <summary>
/// Several targets seen as one: the group's transform sits at the members' weighted centre each late update, so a
/// virtual camera that follows or looks at the group's transform frames them all. Members without a target or
/// with weight 0 do not count; with none counting, the centre is the group's own position.
/// </summary>
public sealed class TargetGroup : Component
{
    [TemplateField] public List<TargetGroupMember> Members = new();

    public bool IsEmpty
    {
        get
        {
            for (int i = 0; i < Members.Count; i++)
                if (Counts(Members[i])) return false;
            return true;
        }
    }

    public Vector3 Centre
    {
        get
        {
            Vector3 sum = Vector3.Zero;
            float weight = 0f;
            for (int i = 0; i < Members.Count; i++)
            {
                var m = Members[i];
                if (!Counts(m)) continue;
                sum += m.Target!.Position * m.Weight;
                weight += m.Weight;
            }
            return weight > 0f ? sum / weight : Transform.Position;
        }
    }

    /// <summary>The radius of a sphere about <see cref="Centre"/> that holds every counted member's own sphere.</summary>
    public float Radius
    {
        get
        {
            var centre = Centre;
            float radius = 0f;
            for (int i = 0; i < Members.Count; i++)
            {
                var m = Members[i];
                if (!Counts(m)) continue;
                radius = MathF.Max(radius, Vector3.Distance(centre, m.Target!.Position) + MathF.Max(0f, m.Radius));
            }
            return radius;
        }
    }

    public void AddMember(Transform target, float weight = 1f, float radius = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        Members.Add(new TargetGroupMember(target, weight, radius));
    }

    public bool RemoveMember(Transform target)
    {
        for (int i = 0; i < Members.Count; i++)
        {
            if (!ReferenceEquals(Members[i].Target, target)) continue;
            Members.RemoveAt(i);
            return true;
        }
        return false;
    }

    static bool Counts(in TargetGroupMember m) => m.Weight > 0f && m.Target.IsAlive();

    protected internal override void OnEnable() => CameraRigState.Of(EngineLoop.Current).Groups.Add(this);
    protected internal override void OnDisable() => CameraRigState.Of(EngineLoop.Current).Groups.Remove(this);

    internal void Refresh()
    {
        if (!IsEmpty) Transform.Position = Centre;
    }
}
