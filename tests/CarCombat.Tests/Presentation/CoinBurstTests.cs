/*
 * Follows burst coins from creation to collection: the pace at which a spawner makes them, where
 * they land relative to the camera, and their flight to the corner of the screen. Each test places
 * the main camera first if the landing matters, then builds a spawner through the Spawner helper
 * and advances frames of 0.02 s. The random generator is seeded in the constructor, so landing
 * places repeat from run to run. The Resources root is static and is cleared after each test.
 */
using System.Numerics;
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace CarCombat.Tests.Presentation;

public class CoinBurstTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.02f };
    readonly Camera _camera;

    public CoinBurstTests()
    {
        Resources.SetRoot(ResourceFixture.RepoAssets);
        Templates.DefineLayersFromResources();
        Rng.InitState(11);
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.IsMain = true;
    }

    public void Dispose()
    {
        _host.Dispose();
        Resources.SetRoot(null);
    }

    /// <summary>
    /// Template and position are set before Init, and a missing template fails here instead of
    /// inside a later Create call.
    /// </summary>
    CoinSpawner Spawner(Vector3 spawnPosition)
    {
        var spawner = new SceneObject("Coins").AddComponent<CoinSpawner>();
        spawner._coinTemplate = Resources.Load<Coin>("FX/BurstCoin");
        Assert.NotNull(spawner._coinTemplate);
        spawner._spawnPosition = spawnPosition;
        spawner.Init();
        return spawner;
    }

    void PlaceCamera(Vector3 position, float pitch, float yaw = 0f) =>
        _camera.Transform.SetPositionAndRotation(position, Mathx.Euler(pitch, yaw, 0f));

    [Theory]
    [InlineData(3f, 3)]
    [InlineData(2.5f, 3)]   // i = 0, 1, 2 are below 2.5
    [InlineData(0f, 0)]
    public void Coins_come_one_per_delay_and_the_routine_ends_one_delay_after_the_last(float count, int expected)
    {
        var spawner = Spawner(Vector3.Zero);
        var routine = spawner.CreateWithDelay(0.1f, count);
        var createdAt = new List<int>();
        if (spawner.CreatedCoins == 1) createdAt.Add(0);   // the first coin comes inside the call

        // The limit of 100 frames, or 2 s, turns a routine that never ends into a failed test
        // instead of a hang.
        int frames = 0;
        while (!routine.IsDone && frames < 100)
        {
            _host.Step();
            frames++;
            if (spawner.CreatedCoins > createdAt.Count) createdAt.Add(frames);
        }
        Assert.Equal(expected, spawner.CreatedCoins);
        // At most one entry is added per frame, so two coins created in the same frame would leave
        // this list short.
        Assert.Equal(expected, createdAt.Count);
        createdAt.Add(frames);   // the routine's end, one more delay on
        // A delay of 0.1 s is 5 frames of 0.02 s, and the sixth allows for rounding in the summed
        // time. With a count of 0 the list holds only the end, so there is no gap to compare.
        for (int n = 1; n < createdAt.Count; n++) Assert.InRange(createdAt[n] - createdAt[n - 1], 5, 6);
    }

    /// <summary>
    /// Seen from straight above, the camera has no horizontal side to land on, so both coins drop
    /// without an offset. The height goes from 1 to -0.3, and the second case shows that x and z
    /// follow the spawn point and not the origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, -3f)]
    public void A_camera_straight_above_puts_every_coin_just_below_the_spawn_point(float x, float z)
    {
        PlaceCamera(new Vector3(x, 10f, z), 90f);
        var spawner = Spawner(new Vector3(x, 1f, z));
        var coins = new[] { spawner.Create(), spawner.Create() };
        var shadow = coins[0].Transform.Find("Shadow")!.SceneObject;
        Assert.True(shadow.ActiveSelf);   // shown while bouncing

        _host.RunSeconds(1.4f);
        Assert.False(shadow.ActiveSelf);  // hidden while spinning
        foreach (var coin in coins)
        {
            var p = coin.Transform.Position;
            Assert.Equal(x, p.X, 1e-4f);
            Assert.Equal(-0.3f, p.Y, 1e-4f);
            Assert.Equal(z, p.Z, 1e-4f);
        }
    }

    [Fact]
    public void Coins_land_beside_the_spawn_point_on_the_camera_side()
    {
        PlaceCamera(new Vector3(2f, 8f, -10f), 35f);
        var spawn = new Vector3(2f, 0.5f, 0f);
        var spawner = Spawner(spawn);
        var coins = new List<Coin>();
        for (int i = 0; i < 12; i++) coins.Add(spawner.Create());

        _host.RunSeconds(1.3f);
        // The camera is at z -10 and the spawn point at z 0, both at x 2, so this direction is (0,
        // 0, -1). A coin passes if its offset doesn't point towards positive z, beyond a small
        // tolerance.
        var toCamera = Vector3.Normalize((_camera.Transform.Position - spawn).ToXZ());
        foreach (var coin in coins)
        {
            var offset = (coin.Transform.Position - spawn).ToXZ();
            Assert.InRange(offset.Length(), 0.8f - 1e-4f, 1.2f + 1e-4f);
            Assert.True(Vector3.Dot(offset, toCamera) >= -1e-4f, $"offset {offset} points away from the camera");
        }
    }

    [Fact]
    public void Each_coin_reaches_the_bottom_left_corner_then_reports_once_and_is_gone()
    {
        PlaceCamera(new Vector3(0f, 6f, -8f), 30f, 10f);
        var spawner = Spawner(new Vector3(0f, 0.5f, 0f));
        int collected = 0;
        spawner.OnCollect += () => collected++;
        var ends = new List<Vector3>();
        var coins = new List<Coin>();
        for (int i = 0; i < 3; i++)
        {
            var coin = spawner.Create();
            // The place is read inside the event because the coin is destroyed afterwards. In
            // viewport coordinates (0, 0) is the bottom left corner and Z is the distance from the
            // camera.
            coin.OnEndOfMovement += () => ends.Add(_camera.WorldToViewportPoint(coin.Transform.Position));
            coins.Add(coin);
        }

        _host.RunSeconds(1.5f);
        var landed = coins.ConvertAll(c => _camera.WorldToViewportPoint(c.Transform.Position).Z);
        // At 2.3 s no coin may have been reported, and by 2.8 s all three must be. The extra
        // second at the end would reveal a second report.
        _host.RunSeconds(0.8f);
        Assert.Equal(0, collected);

        _host.RunSeconds(0.5f);
        Assert.Equal(3, collected);
        Assert.All(coins, c => Assert.False(c.IsAlive()));
        for (int i = 0; i < ends.Count; i++)
        {
            Assert.Equal(0f, ends[i].X, 1e-3f);
            Assert.Equal(0f, ends[i].Y, 1e-3f);
            // Pairs arrivals with coins by index, so it relies on the coins arriving in the order
            // in which they were created.
            Assert.Equal(landed[i], ends[i].Z, 1e-3f);   // the depth the coin landed at: the flight starts where it lies
        }

        _host.RunSeconds(1f);
        Assert.Equal(3, collected);
    }

    [Fact]
    public void A_spawner_without_a_coin_template_says_so()
    {
        var spawner = new SceneObject("Coins").AddComponent<CoinSpawner>();
        spawner.Init();
        // Init accepts the missing template; the error comes with the first Create.
        Assert.Contains("no coin template", Assert.Throws<InvalidOperationException>(() => spawner.Create()).Message);
    }
}
