using System.Numerics;

/// <summary>Pursuit geometry: when and where a pursuer of constant speed meets a moving target; points on lines.</summary>
public static class MathHelper
{
    const float Epsilon = 1e-6f;

    /// <summary>Roots of a·t² + b·t + c = 0; -1 and -1 and false when there is no real root.</summary>
    public static bool QuadraticSolver(float a, float b, float c, out float t1, out float t2)
    {
        float d = b * b - 4f * a * c;
        if (d < 0f || MathF.Abs(a) < Epsilon)
        {
            t1 = t2 = -1f;
            return false;
        }
        float root = MathF.Sqrt(d);
        t1 = (-b + root) / (2f * a);
        t2 = (-b - root) / (2f * a);
        return true;
    }

    /// <summary>
    /// The earliest time, not negative, at which a pursuer starting at <paramref name="hauntingPoint"/> with
    /// <paramref name="hauntingSpeed"/> meets a target leaving <paramref name="startTargetPosition"/> along
    /// <paramref name="targetMoveDirection"/> at <paramref name="targetMoveSpeed"/>; -1 when it never can.
    /// </summary>
    public static float TimeForCatchUpToThePoint(Vector3 hauntingPoint, float hauntingSpeed, Vector3 startTargetPosition,
        Vector3 targetMoveDirection, float targetMoveSpeed)
    {
        var u = Normalized(targetMoveDirection) * targetMoveSpeed;
        var d = startTargetPosition - hauntingPoint;
        float a = Vector3.Dot(u, u) - hauntingSpeed * hauntingSpeed;
        float b = 2f * Vector3.Dot(d, u);
        float c = Vector3.Dot(d, d);
        if (c < Epsilon) return 0f;
        if (MathF.Abs(a) < Epsilon)
        {
            // Equal speeds: the equation is linear.
            if (MathF.Abs(b) < Epsilon) return -1f;
            float t = -c / b;
            return t >= 0f ? t : -1f;
        }
        if (!QuadraticSolver(a, b, c, out float t1, out float t2)) return -1f;
        float best = float.MaxValue;
        if (t1 >= 0f) best = t1;
        if (t2 >= 0f && t2 < best) best = t2;
        return best == float.MaxValue ? -1f : best;
    }

    public static bool CanCatchUpToThePoint(Vector3 hauntingPoint, float hauntingSpeed, Vector3 startTargetPosition,
        Vector3 targetMoveDirection, float targetMoveSpeed) =>
        TimeForCatchUpToThePoint(hauntingPoint, hauntingSpeed, startTargetPosition, targetMoveDirection, targetMoveSpeed) >= 0f;

    public static bool CanCatchUpToThePoint(Vector3 hauntingPoint, float hauntingSpeed, Vector3 startTargetPosition,
        Vector3 targetMoveDirection, float targetMoveSpeed, out float time)
    {
        time = TimeForCatchUpToThePoint(hauntingPoint, hauntingSpeed, startTargetPosition, targetMoveDirection, targetMoveSpeed);
        return time >= 0f;
    }

    public static bool CanCatchUpToThePoint(Vector3 hauntingPoint, float hauntingSpeed, Vector3 startTargetPosition,
        Vector3 targetMoveDirection, float targetMoveSpeed, out float time, out Vector3 point)
    {
        bool can = CanCatchUpToThePoint(hauntingPoint, hauntingSpeed, startTargetPosition, targetMoveDirection, targetMoveSpeed, out time);
        point = can ? startTargetPosition + Normalized(targetMoveDirection) * targetMoveSpeed * time : Vector3.Zero;
        return can;
    }

    public static Vector3 CalculateTargetPositionForCatchUp(Vector3 hauntingPoint, float hauntingSpeed, Vector3 startTargetPosition,
        Vector3 targetMoveDirection, float targetMoveSpeed)
    {
        CanCatchUpToThePoint(hauntingPoint, hauntingSpeed, startTargetPosition, targetMoveDirection, targetMoveSpeed, out _, out var point);
        return point;
    }

    /// <summary>The pursuer's heading toward the meeting point; zero when it cannot catch up.</summary>
    public static Vector3 CalculateMoveDirectionForCatchUp(Vector3 hauntingPoint, float hauntingSpeed, Vector3 startTargetPosition,
        Vector3 targetMoveDirection, float targetMoveSpeed) =>
        CanCatchUpToThePoint(hauntingPoint, hauntingSpeed, startTargetPosition, targetMoveDirection, targetMoveSpeed, out _, out var point)
            ? Normalized(point - hauntingPoint)
            : Vector3.Zero;

    /// <summary>The point of the ray nearest to <paramref name="point"/> (the origin for points behind it).</summary>
    public static Vector3 NearestPointInRay(Vector3 origin, Vector3 direction, Vector3 point)
    {
        var dir = Normalized(direction);
        float along = MathF.Max(0f, Vector3.Dot(point - origin, dir));
        return origin + dir * along;
    }

    /// <summary>The projection parameter of <paramref name="point"/> on the line from a (u = 0) to b (u = 1).</summary>
    public static float GetUForIntersectPoint(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        return len2 < Epsilon ? 0f : Vector3.Dot(point - a, ab) / len2;
    }

    public static Vector3 NearestPointInLineSegment(Vector3 a, Vector3 b, Vector3 point) =>
        Vector3.Lerp(a, b, Math.Clamp(GetUForIntersectPoint(a, b, point), 0f, 1f));

    public static bool IsCorrectUForPerpendicular(float u) => u >= 0f && u <= 1f;

    public static bool HasPerpendicularToLine(Vector3 a, Vector3 b, Vector3 point) => IsCorrectUForPerpendicular(GetUForIntersectPoint(a, b, point));

    /// <summary>The foot of the perpendicular from <paramref name="position"/>, when it lies within the segment.</summary>
    public static bool TryGetPerpendicularPointInLineFromPosition(Vector3 a, Vector3 b, Vector3 position, out Vector3 foot)
    {
        float u = GetUForIntersectPoint(a, b, position);
        foot = Vector3.Lerp(a, b, u);
        return IsCorrectUForPerpendicular(u);
    }

    static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > Epsilon ? v / len : Vector3.Zero;
    }
}
