/*
 * Runs ray, line and sphere queries against small scenes and checks distances, normals, layer
 * masks and which object a hit names. The tests place colliders with the inherited StaticBox and
 * Body helpers, or build mesh floors from raw vertices and indices, then usually query at once
 * with no simulation step, so a query has to see colliders as soon as they exist. Expected
 * distances follow from box half extents.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsTestBase
{
    [Fact]
    public void RaycastHonoursMaskDistanceAndGivesHitDetails()
    {
        StaticBox("Near", new Vector3(0, 0, 5), Vector3.One, layer: 3);
        StaticBox("Far", new Vector3(0, 0, 10), Vector3.One, layer: 4);

        // The direction has length 2, yet distance is expected in world units: the near box is
        // centred at z = 5 with half extent 0.5, so its face lies at 4.5. Counting in multiples of
        // the direction would give 2.25.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 1e-3f);

        // The mask is a set of layer bits, so 1 << 4 lets the ray pass through the near box on
        // layer 3.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, 1 << 4));
        Assert.Equal("Far", hit.SceneObject.Name);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 5));
        // A zero direction counts as a miss and must not throw.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void RayStartingInsideAColliderIgnoresIt()
    {
        var car = Body("Car", Vector3.Zero, gravity: false);
        // The ground's top face is at -2 + 0.5 = -1.5, hence the distance of 1.5 from an origin
        // inside the car.
        StaticBox("Ground", new Vector3(0, -2, 0), new Vector3(10, 1, 10));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Same(car, car.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void RaycastReportsBodyOfChildCollider()
    {
        var rb = Body("Car", new Vector3(0, 0, 3), gravity: false);
        // With the body's own collider off, only the child's box can be hit; the hit then names
        // the body as SceneObject but the child through Collider.
        rb.GetComponent<Collider>()!.Enabled = false;
        var model = new SceneObject("Model");
        model.Transform.SetParent(rb.Transform, false);
        model.AddComponent<BoxCollider>();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal("Car", hit.SceneObject.Name);
        Assert.Equal("Model", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void LinecastStopsAtItsEnd()
    {
        StaticBox("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.False(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4)));
        Assert.True(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 6), out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphereFillsBufferOncePerColliderByMask()
    {
        StaticBox("A", new Vector3(1, 0, 0), Vector3.One, layer: 1);
        // B spans x from -2.9 to -1.9, so it reaches into the radius 2 sphere although its centre
        // is outside.
        StaticBox("B", new Vector3(-2.4f, 0, 0), Vector3.One, layer: 2);
        StaticBox("Out", new Vector3(6, 0, 0), Vector3.One, layer: 1);
        var mesh = new SceneObject("Floor").AddComponent<MeshCollider>();
        // Both triangles touch the sphere at y = -1, but the floor is one collider and must fill
        // one slot.
        mesh.SetMesh([new(-5, -1, -5), new(5, -1, -5), new(5, -1, 5), new(-5, -1, 5)], [0, 2, 1, 0, 3, 2]);

        var buffer = new Collider[8];
        int n = Engine.Physics.OverlapSphere(Vector3.Zero, 2f, buffer);
        Assert.Equal(new[] { "A", "B", "Floor" }, buffer.Take(n).Select(c => c.SceneObject.Name).Order());
        n = Engine.Physics.OverlapSphere(Vector3.Zero, 2f, buffer, 1 << 1);
        Assert.Equal("A", Assert.Single(buffer.Take(n)).SceneObject.Name);
        // More colliders overlap than the buffer holds, so the count stops at its length.
        Assert.Equal(1, Engine.Physics.OverlapSphere(Vector3.Zero, 3f, new Collider[1]));
    }

    [Fact]
    public void BoxRestsOnMeshGroundAndBoundsFollowTransform()
    {
        var mesh = new SceneObject("Floor").AddComponent<MeshCollider>();
        mesh.SetMesh([new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)], [0, 2, 1, 0, 3, 2]);
        var rb = Body("Box", new Vector3(0, 2, 0));
        var box = rb.GetComponent<BoxCollider>()!;
        // The size changes after the body exists, so both the contact shape and the bounds must
        // follow it: height 1 rests with its centre at 0.5.
        box.Size = new Vector3(2, 1, 2);
        Step(100);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Bounds.Min.Y, -0.05f, 0.05f);
        Assert.InRange(box.Bounds.Size.X, 1.99f, 2.05f);
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 1, -3), -Vector3.UnitY, out var hit, 2f));
        Assert.Equal("Floor", hit.SceneObject.Name);
    }

    [Theory]
    [InlineData(5f, -3f)] // inside a triangle
    [InlineData(5f, 5f)]  // on a shared edge
    [InlineData(0f, 0f)]  // on the vertex all triangles share
    [InlineData(0f, 20f)] // on the border
    public void RayHitsMeshOnEdgesAndVertices(float x, float z)
    {
        var mesh = new SceneObject("Floor").AddComponent<MeshCollider>();
        // Four triangles fan out around vertex 4 at the origin, wound so that their normals point
        // up.
        mesh.SetMesh([new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20), new(0, 0, 0)], [0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0]);
        Assert.True(Engine.Physics.Raycast(new Vector3(x, 1, z), -Vector3.UnitY, out var hit, 2f));
        Assert.Equal(1f, hit.Distance, 4);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.False(Engine.Physics.Raycast(new Vector3(x, 1, z), -Vector3.UnitY, 0.9f));
    }
}
