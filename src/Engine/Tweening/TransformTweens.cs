/*
 * Builds tweens that drive a transform's position, rotation and scale. Each factory wraps a
 * property in a getter and a setter, hands them to a tweener and passes that through Bind, which
 * ties it to the transform and registers it. Nothing moves during the call: the start value is
 * read on the tween's first step, after any delay, and the setter then writes on each step. Two
 * tweens that write the same property at once overwrite each other, so the one stepped later in
 * the frame wins.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Selects the tweener in RotateTo and LocalRotateTo. Fast converts the angles to a quaternion,
/// where 360 degrees is the same rotation as 0, so whole turns are lost; FastBeyond360 passes the
/// angles on unconverted.
/// </summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Euler angles interpolated as given: (0, 0, 360) turns once.</summary>
    FastBeyond360,
}

/// <summary>Tweens of a transform. Each targets the transform and is linked to its object, so it dies with it.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Returns the tween as its concrete type T, so settings specific to that tweener can still be
    /// chained.
    /// </summary>
    static T Bind<T>(T tween, Transform t) where T : Tween
    {
        // The runner matches targets by reference, so giving the tween another target later takes
        // it out of reach of KillTweens.
        tween.Target = t;
        // The runner checks the link before it advances the tween, so the setter isn't run once
        // the object is destroyed.
        tween.Link = t.SceneObject;
        return Tweens.Register(tween);
    }

    public static Vector3Tweener MoveTo(this Transform t, Vector3 end, float duration) =>
        Bind(new Vector3Tweener(() => t.Position, v => t.Position = v, end, duration), t);

    public static Vector3Tweener LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Bind(new Vector3Tweener(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    /// <summary>Moves by <paramref name="delta"/> from where the move starts.</summary>
    public static Tweener<Vector3> MoveBy(this Transform t, Vector3 delta, float duration) => t.MoveTo(delta, duration).SetRelative();

    /// <summary>
    /// The end is worked out once, on the first step: a start of (1, 0, 0) and a delta of (0, 2, 0)
    /// end at (1, 2, 0). A Restart goes back to that same start and end.
    /// </summary>
    public static Tweener<Vector3> LocalMoveBy(this Transform t, Vector3 delta, float duration) => t.LocalMoveTo(delta, duration).SetRelative();

    /// <summary>Moves one world axis (0 x, 1 y, 2 z).</summary>
    public static FloatTweener MoveAxisTo(this Transform t, int axis, float end, float duration) =>
        Bind(new FloatTweener(() => Get(t.Position, axis), v => t.Position = With(t.Position, axis, v), end, duration), t);

    /// <summary>
    /// The setter reads the whole vector again at each step and replaces one component. Changes
    /// made to the other two in the meantime survive, so x and y can be tweened side by side with
    /// different eases or durations.
    /// </summary>
    public static FloatTweener LocalMoveAxisTo(this Transform t, int axis, float end, float duration) =>
        Bind(new FloatTweener(() => Get(t.LocalPosition, axis), v => t.LocalPosition = With(t.LocalPosition, axis, v), end, duration), t);

    public static FloatTweener MoveXTo(this Transform t, float end, float duration) => t.MoveAxisTo(0, end, duration);
    public static FloatTweener MoveYTo(this Transform t, float end, float duration) => t.MoveAxisTo(1, end, duration);
    public static FloatTweener MoveZTo(this Transform t, float end, float duration) => t.MoveAxisTo(2, end, duration);
    public static FloatTweener LocalMoveXTo(this Transform t, float end, float duration) => t.LocalMoveAxisTo(0, end, duration);
    public static FloatTweener LocalMoveYTo(this Transform t, float end, float duration) => t.LocalMoveAxisTo(1, end, duration);
    public static FloatTweener LocalMoveZTo(this Transform t, float end, float duration) => t.LocalMoveAxisTo(2, end, duration);

    /// <summary>Jumps to <paramref name="end"/> (world) with arcs <paramref name="power"/> high.</summary>
    public static JumpTweener JumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Bind(new JumpTweener(() => t.Position, v => t.Position = v, end, power, jumps, duration), t);

    /// <summary>
    /// Here the end is in the parent's space, as both getter and setter use LocalPosition.
    /// </summary>
    public static JumpTweener LocalJumpTo(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Bind(new JumpTweener(() => t.LocalPosition, v => t.LocalPosition = v, end, power, jumps, duration), t);

    /// <summary>Turns to Euler angles <paramref name="euler"/> (world rotation).</summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Bind(new QuaternionTweener(() => t.Rotation, q => t.Rotation = q, Mathx.Euler(euler), duration), t)
            : Bind(new EulerTweener(() => t.EulerAngles, e => t.EulerAngles = e, euler, false, duration), t);

    /// <summary>
    /// The branches build different tweeners, so the return type is plain Tween: the TweenSettings
    /// calls still chain, but SetRelative and From aren't available on it. From 0 to 270 degrees
    /// about one axis, Fast turns 90 degrees backwards, while FastBeyond360 goes 270 forwards.
    /// </summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Bind(new QuaternionTweener(() => t.LocalRotation, q => t.LocalRotation = q, Mathx.Euler(euler), duration), t)
            : Bind(new EulerTweener(() => t.LocalEulerAngles, e => t.LocalEulerAngles = e, euler, false, duration), t);

    /// <summary>Turns by <paramref name="degrees"/> (any size) about <paramref name="axis"/>: a local axis for
    /// <see cref="Space.Self"/>, a world axis for <see cref="Space.World"/>. Changes the local rotation.</summary>
    public static AxisRotateTweener RotateBy(this Transform t, Vector3 axis, float degrees, float duration, Space space = Space.Self)
    {
        // The property has to match the space: a self axis goes with LocalRotation, a world axis
        // with Rotation.
        if (space == Space.Self) return Bind(new AxisRotateTweener(() => t.LocalRotation, q => t.LocalRotation = q, axis, degrees, Space.Self, duration), t);
        return Bind(new AxisRotateTweener(() => t.Rotation, q => t.Rotation = q, axis, degrees, Space.World, duration), t);
    }

    public static Vector3Tweener ScaleTo(this Transform t, Vector3 end, float duration) =>
        Bind(new Vector3Tweener(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    /// <summary>
    /// Sets all three axes to the same value, so a scale of (1, 2, 1) tweened to 2 ends at (2, 2,
    /// 2) and loses its proportions.
    /// </summary>
    public static Vector3Tweener ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    /// <summary>
    /// Takes an offset rather than an end scale; the scale it works from is the one found when the
    /// tween starts.
    /// </summary>
    public static PunchTweener PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(new PunchTweener(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    public static PunchTweener PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(new PunchTweener(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Shakes the local position; see <see cref="ShakeTweener"/>.</summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Bind(new ShakeTweener(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut), t);

    /// <summary>
    /// A call with only a duration binds here, since the Vector3 overload requires a strength. A
    /// strength of 0.5 becomes (0.5, 0.5, 0.5); use the other overload to set the axes apart.
    /// </summary>
    public static ShakeTweener ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Kills this transform's tweens.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>
    /// An axis other than 0 or 1 means z, as in With. The two must agree, or a tween would start
    /// from one component and write another.
    /// </summary>
    static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Vector3 is a struct, so this changes a copy and the caller must assign the result back: (1,
    /// 2, 3) with axis 1 and value 9 gives (1, 9, 3).
    /// </summary>
    static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }
}
