/*
 * Tests how BlobShadow finds the surface under an object and how strong the shadow is there.
 * Shadow builds a floor with its top at y = 0, puts the component above it, and steps physics once
 * before the test queries TryFindSurface.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Physics;

namespace Engine.Tests.Rendering;

public class BlobShadowTests : PhysicsTestBase
{
    const int FloorLayer = 12, OtherLayer = 13;

    BlobShadow Shadow(Vector3 at, params string[] surfaces)
    {
        Layers.Define(FloorLayer, "Floor");
        Layers.Define(OtherLayer, "Other");
        // The box is 1 high and centred at y = -0.5, so its top is y = 0. It reaches 20 units from
        // the origin along x and z.
        StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), FloorLayer);
        var o = new SceneObject("Car");
        o.Transform.Position = at;
        var shadow = o.AddComponent<BlobShadow>();
        shadow.MaxHeight = 6f;
        shadow.Surfaces = surfaces;
        Step();
        return shadow;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(0.9f, 0.85f)]
    public void The_disc_lies_on_the_floor_and_fades_with_height(float height, float strength)
    {
        var shadow = Shadow(new Vector3(2, height, -3), "Floor");
        Assert.True(shadow.TryFindSurface(out var point, out float s));
        Assert.Equal(new Vector3(2, 0, -3), point, new Vec3Tolerance(1e-3f));
        Assert.Equal(strength, s, 3);
    }

    [Fact]
    public void Nothing_below_within_reach_or_only_other_layers_below_gives_no_shadow()
    {
        var high = Shadow(new Vector3(0, 7f, 0), "Floor");
        Assert.False(high.TryFindSurface(out _, out _));

        // x = 30 is past the floor's edge at 20, so nothing lies below.
        var off = Shadow(new Vector3(30, 0.5f, 0), "Floor");
        Assert.False(off.TryFindSurface(out _, out _));

        // A crate on another layer under the car is looked through.
        StaticBox("Crate", new Vector3(-5, 0.5f, 0), Vector3.One, OtherLayer);
        var overCrate = Shadow(new Vector3(-5, 1.2f, 0), "Floor");
        Assert.True(overCrate.TryFindSurface(out var point, out _));
        // The crate's top is at y = 1, just under the car at 1.2; a hit there would give 1 instead
        // of 0.
        Assert.Equal(0f, point.Y, 3);
    }

    sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
