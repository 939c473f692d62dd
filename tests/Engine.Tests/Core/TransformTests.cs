/*
 * Pins the engine's spatial conventions: left-handed axes with forward on +z, the order of Euler
 * angles, parenting with or without the world pose kept, and sibling order. It also checks edge
 * cases of the Mathx helpers. The constructor loads an empty scene for the objects, and no test
 * runs a frame, so poses must be right as soon as they are set.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public TransformTests()
    {
        _host.Loop.Scenes.Register(0, "test", _ => { });
        _host.Loop.Scenes.Load(0);
    }

    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void LeftHandedYawTurnsForwardToRight()
    {
        var t = new SceneObject("t").Transform;
        // A yaw of 90° carries forward from +z to +x, and right from +x to -z.
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Mathx.Right, t.Forward);
        Near(new Vector3(0, 0, -1), t.Right);
        Near(Mathx.Right, Vector3.Cross(Mathx.Up, Mathx.Forward));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 5)]
    [InlineData(45, 200, 300)]
    [InlineData(90, 30, 0)]
    public void EulerRoundTripsInZxyOrder(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        // In a quaternion product the right-hand factor acts first, so this turns about z, then x,
        // then y.
        Assert.Equal(Mathx.AngleAxis(y, Mathx.Up) * Mathx.AngleAxis(x, Mathx.Right) * Mathx.AngleAxis(z, Mathx.Forward), q);
        var back = Mathx.Euler(Mathx.ToEuler(q));
        // Compares rotations and not angles, since different angles can describe one rotation:
        // with x at 90, y and z turn about the same axis.
        Assert.True(Mathx.Angle(q, back) < 0.01f);
        var e = Mathx.ToEuler(q);
        // Angles come back from 0 to 360, so 350 must not return as -10.
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
    }

    [Fact]
    public void SetParentKeepsWorldPoseOrLocalPlacement()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(0, 0, 5);
        // The child keeps its world position and a world scale of 1, so its local scale has to
        // become 0.5 under a parent scaled by 2.
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(0, 0, 5), child.Position);
        Near(Vector3.One, child.LossyScale);

        var other = new SceneObject("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        // Here the local numbers stay as they are, and the world position jumps from (0, 0, 1) to
        // (12, 0, 0).
        other.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.LocalPosition);
        Near(new Vector3(12, 0, 0), other.Position); // forward of the parent is +x, scaled by 2
        Near(other.Position, parent.TransformPoint(other.LocalPosition));
        Near(other.LocalPosition, parent.InverseTransformPoint(other.Position));
    }

    [Fact]
    public void SiblingIndexRemovesThenInsertsClamped()
    {
        var p = new SceneObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => { var t = new SceneObject("k" + i).Transform; t.SetParent(p); return t; }).ToArray();
        // An index past the end is clamped to the last place. Moving k0 to 1 afterwards gives k1,
        // k0, k2.
        kids[0].SetSiblingIndex(99);
        Assert.Equal(new[] { "k1", "k2", "k0" }, Enumerable.Range(0, 3).Select(i => p.GetChild(i).SceneObject.Name));
        kids[0].SetSiblingIndex(1);
        Assert.Equal(1, kids[0].GetSiblingIndex());
    }

    [Fact]
    public void MathHelpersFollowConventions()
    {
        // A zero vector has no direction, so the angle is defined as 0 and must not become NaN.
        Assert.Equal(0f, Mathx.Angle(Vector3.Zero, Mathx.Up));
        // A vector this short counts as zero and is not stretched to unit length.
        Assert.Equal(Vector3.Zero, Mathx.Normalized(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(90f, Mathx.Angle(Mathx.Forward, Mathx.Right), 3);
        // Turning towards a zero vector has no goal, so the current vector comes back unchanged.
        Assert.Equal(Mathx.Forward, Mathx.RotateTowards(Mathx.Forward, Vector3.Zero, 1f, 0f));
        Near(Mathx.Right, Vector3.Transform(Mathx.Forward, Mathx.LookRotation(Mathx.Right, Mathx.Up)));
        // Halves round to the even neighbour: 2.5 goes down to 2, while 3.5 goes up to 4.
        Assert.Equal(2, Mathx.RoundToInt(2.5f));
        Assert.Equal(4, Mathx.RoundToInt(3.5f));
        Assert.True(Mathx.RayPlane(new Vector3(0, 5, 0), Mathx.Down, Mathx.Up, Vector3.Zero, out var d));
        Assert.Equal(5f, d);
    }
}
