/*
 * Checks how spawners turn their circles into world positions when they wake, and how random draws
 * read that list. Most tests go through Wake, which fills the fields of an inactive object and
 * then activates it; one builds the spawner from a JSON template instead. The positions are
 * computed once on waking and kept in _freePositions, while GetAllSpawnPositions follows the
 * transform. The host must exist before any object is made and is disposed after each test.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace CarCombat.Tests.Gameplay.World;

public class MultipleSpawnerTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static SpawnCircle Circle(float degres = 360f, float resolution = 0.05f, float radius = 2f) =>
        new() { degres = degres, _resolution = resolution, _radius = radius };

    /// <summary>
    /// The object is inactive while the component is added and configured, so waking happens at the
    /// last SetActive with position and circles already in place. Setting the circles after
    /// activation would leave the free list built without them.
    /// </summary>
    static T Wake<T>(Vector3 position, Action<T> setup) where T : Component, new()
    {
        var obj = new SceneObject("Spawner");
        obj.SetActive(false);
        obj.Transform.Position = position;
        var spawner = obj.AddComponent<T>();
        setup(spawner);
        obj.SetActive(true);
        return spawner;
    }

    sealed class CountingSpawner : MultipleSpawner
    {
        /// <summary>
        /// Starting at -1 separates an OnAwake that never ran from one that saw an empty list,
        /// which would give 0.
        /// </summary>
        public int CountSeenOnAwake = -1;
        protected override void OnAwake() => CountSeenOnAwake = _freePositions.Count;
    }

    [Fact]
    public void Template_circles_lay_out_world_points_at_the_spawner_height_before_OnAwake()
    {
        var template = Templates.FromJson("""
            { "name": "Spawner", "position": [5, 1, -2], "components": [ { "type": "MultipleSpawner", "fields": {
                "_spawnCircles": [ { "degres": 360, "_resolution": 0.05, "_radius": 2 }, { "degres": 90, "_resolution": 0.02, "_radius": 4 } ] } } ] }
            """);
        var spawner = Objects.Instantiate(template).GetComponent<MultipleSpawner>()!;

        var points = spawner._freePositions;
        // The first circle gives 360 * 0.05 = 18 points; the second gives 90 * 0.02 = 1.8, rounded
        // to 2.
        Assert.Equal(18 + 2, points.Count);
        Assert.Equal(new Vector3(7, 1, -2), points[0]);
        // Index 18 is the first point of the second circle: spawner X 5 plus radius 4 is 9.
        Assert.Equal(9f, points[18].X, 1e-4f);   // the second circle starts on +X too
        Assert.All(points, p => Assert.Equal(1f, p.Y));

        var counting = Wake<CountingSpawner>(Vector3.Zero, s => s._spawnCircles = [Circle()]);
        Assert.Equal(18, counting.CountSeenOnAwake);
    }

    [Fact]
    public void Equal_circles_give_each_point_twice_and_moving_later_moves_none()
    {
        var spawner = Wake<MultipleSpawner>(new Vector3(1, 0, 1), s => s._spawnCircles = [Circle(), Circle()]);
        var before = spawner._freePositions.ToArray();
        Assert.Equal(36, before.Length);
        // Points are not deduplicated: the second circle's 18 repeat the first's in the same
        // order.
        Assert.Equal(before[..18], before[18..]);

        spawner.Transform.Position = new Vector3(50, 3, 50);
        Assert.Equal(before, spawner._freePositions);
        // The free list keeps the positions from waking, but this call uses the current transform:
        // 50 + 2 on X, with the new height 3.
        Assert.Equal(new Vector3(52, 3, 50), spawner.GetAllSpawnPositions()[0]);
    }

    [Fact]
    public void No_circles_or_empty_circles_give_no_position()
    {
        Assert.Null(Wake<MultipleSpawner>(Vector3.Zero, _ => { }).GetRandomFreePosition());
        // Either factor being zero makes the point count zero, so these circles exist but add
        // nothing.
        var empty = Wake<MultipleSpawner>(Vector3.Zero, s => s._spawnCircles = [Circle(resolution: 0f), Circle(degres: 0f)]);
        Assert.Empty(empty._freePositions);
        Assert.Null(empty.GetRandomFreePosition());
    }

    [Fact]
    public void Draws_cover_every_free_point_and_leave_the_list_alone()
    {
        // A fixed seed makes the 200 draws repeatable, so whether all 4 points turn up does not
        // vary from run to run.
        Rng.InitState(7);
        var spawner = Wake<MultipleSpawner>(Vector3.Zero, s => s._spawnCircles = [Circle(resolution: 4f / 360f)]);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 200; i++)
        {
            var point = spawner.GetRandomFreePosition();
            Assert.NotNull(point);
            Assert.Contains(point.Value, spawner._freePositions);
            seen.Add(point.Value);
        }
        Assert.Equal(4, seen.Count);
        // A draw only reads a position; it does not reserve it, so the count stays at 4.
        Assert.Equal(4, spawner._freePositions.Count);
    }

    [Fact]
    public void Single_circle_spawner_keeps_its_height()
    {
        var spawner = Wake<Spawner>(new Vector3(0, 2, 0), s => s._spawnCircle = Circle(degres: 180f, resolution: 0.01f));
        Assert.Equal(2, spawner._freePositions.Count);
        Assert.Equal(0f, spawner._freePositions[1].X, 1e-4f);   // 1.8 rounds to 2 points, 90 degrees apart
        // The circle's second coordinate becomes world Z, so the point at 90 degrees lies at X 0,
        // Z 2.
        Assert.Equal(2f, spawner._freePositions[1].Z, 1e-4f);
        Assert.All(spawner._freePositions, p => Assert.Equal(2f, p.Y));
        Assert.NotNull(spawner.GetRandomFreePosition());
        Assert.Null(Wake<Spawner>(Vector3.Zero, _ => { }).GetRandomFreePosition());
    }
}
