/*
 * Tests collider bounds in world space and what takes a collider out of physics. The theory builds
 * one object per named shape and compares its centre and size with the expected box. The other
 * tests check that a disabled collider or an unusable mesh has default bounds. The host and
 * captured log come from the base class.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ColliderTests : PhysicsTestBase
{
    /// <summary>
    /// Each size is the expected world extent. A sphere scaled by (2, 1, 1) stays a sphere sized by
    /// its largest axis, hence 2 on all three. The capsules are 3 long on their own axis and 1
    /// across.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "capsule-x", new Vector3(3, 1, 1) },
        { "capsule-y", new Vector3(1, 3, 1) },
        { "capsule-z", new Vector3(1, 1, 3) },
        { "sphere-scaled", new Vector3(2, 2, 2) },
        { "box-rotated", new Vector3(2, 1, 2) },
        { "box-child-offset", new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void BoundsFollowShapeAxisScaleAndPose(string kind, Vector3 size)
    {
        var o = new SceneObject(kind);
        o.Transform.Position = new Vector3(1, 2, 3);
        Collider c;
        Vector3 center = new(1, 2, 3);
        switch (kind)
        {
            case "sphere-scaled":
                o.Transform.LocalScale = new Vector3(2, 1, 1);
                c = o.AddComponent<SphereCollider>();
                break;
            case "box-rotated":
                o.Transform.Rotation = Mathx.Euler(0, 90, 0);
                var box = o.AddComponent<BoxCollider>();
                // X and Z are both 2, so a quarter turn about Y leaves the extents at (2, 1, 2).
                box.Size = new Vector3(2, 1, 2);
                c = box;
                break;
            case "box-child-offset":
                o.AddComponent<Rigidbody>().UseGravity = false;
                var child = new SceneObject("Child");
                child.Transform.SetParent(o.Transform, false);
                child.Transform.LocalPosition = new Vector3(0, 0, 2);
                child.AddComponent<BoxCollider>().Center = new Vector3(0, 1, 0);
                c = child.GetComponent<BoxCollider>()!;
                // Body position, child offset and collider centre add up: (1, 2, 3) + (0, 0, 2) +
                // (0, 1, 0) = (1, 3, 5).
                center = new Vector3(1, 3, 5);
                break;
            default:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Height = 3f;
                // The last letter gives the axis index: x is 0, y is 1 and z is 2.
                cap.Direction = kind[^1] - 'x';
                c = cap;
                break;
        }
        var b = c.Bounds;
        Assert.True(Vector3.Distance(center, b.Center) < 1e-3f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(size, b.Size) < 1e-3f, $"size {b.Size}");
    }

    [Fact]
    public void DisabledColliderHasNoBoundsAndIsNotHit()
    {
        var box = StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);
        box.Enabled = false;
        Assert.Equal(default, box.Bounds);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // No step is run in between, so switching a collider on or off has to affect queries
        // immediately.
        box.Enabled = true;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void EmptyMeshWarnsAndStaysOutOfPhysics()
    {
        var mesh = new SceneObject("Broken").AddComponent<MeshCollider>();
        // Index 7 points past the three vertices, so the mesh is refused with a warning that names
        // its object.
        mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 7]);
        Assert.Equal(default, mesh.Bounds);
        Assert.Contains(Log, l => l.Text.Contains("Broken") && l.Text.Contains("outside"));
        // The refused mesh must not make the simulation throw.
        Step();
    }
}
