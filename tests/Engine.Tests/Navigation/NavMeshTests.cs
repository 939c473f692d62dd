/*
 * Tests NavMesh.SamplePosition against a small hand-made area. Field creates the polygons in local
 * space on an object moved to x = 100, so the expected world points also prove that the object's
 * position is applied. The area needs no registration call: adding the component is enough for the
 * static query to find it.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Navigation;

public class NavMeshTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In world space, area 0 is a square over x 95 to 105 and z -5 to 5, and area 3 is a strip
    /// over x 110 to 112.
    /// </summary>
    static NavArea Field()
    {
        var o = new SceneObject("Level");
        o.Transform.Position = new Vector3(100, 0, 0);
        return o.AddComponent<NavArea>()
            .AddPolygon(0, new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5))
            .AddPolygon(3, new(10, 0, -1), new(10, 0, 1), new(12, 0, 1), new(12, 0, -1));
    }

    /// <summary>
    /// The mask has one bit per area: 1 admits area 0 and 1 &lt;&lt; 3 admits area 3. From x =
    /// 106.5 the square's edge is 1.5 away, so a limit of 1 fails and a limit of 2 finds 105.
    /// </summary>
    [Theory]
    [InlineData(102f, 0.5f, 3f, 1f, 1, true, 102f, 0f, 3f)]   // above the walkable square: straight down
    [InlineData(105.6f, 0f, 0f, 1f, 1, true, 105f, 0f, 0f)]   // just outside an edge
    [InlineData(106.5f, 0f, 0f, 1f, 1, false, 0f, 0f, 0f)]    // too far
    [InlineData(111f, 0f, 0f, 1f, 1, false, 0f, 0f, 0f)]      // only the other area is near
    [InlineData(111f, 0f, 0f, 1f, 1 << 3, true, 111f, 0f, 0f)]
    [InlineData(106.5f, 0f, 0f, 2f, NavMesh.AllAreas, true, 105f, 0f, 0f)]
    public void SamplesNearestPointWithinDistanceAndMask(float x, float y, float z, float max, int mask, bool found, float ex, float ey, float ez)
    {
        Field();
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), max, mask, out var hit));
        Assert.Equal(found, hit.Hit);
        if (!found) return;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), hit.Position) < 1e-4f, $"{hit.Position}");
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 4);
    }

    [Fact]
    public void DisabledAreasAndBadInputFindNothing()
    {
        var area = Field();
        Assert.False(NavMesh.SamplePosition(new Vector3(float.NaN, 0, 0), 1f, 1, out _));
        Assert.False(NavMesh.SamplePosition(new Vector3(100, 0, 0), -1f, 1, out _));
        area.Enabled = false;
        // The same point lies inside the square, so only the disabled area explains the miss.
        Assert.False(NavMesh.SamplePosition(new Vector3(100, 0, 0), 1f, 1, out _));
    }
}
