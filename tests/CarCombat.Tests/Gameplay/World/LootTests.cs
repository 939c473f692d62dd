/*
 * Tests how loot is spawned, credited, collected and flown, using real coin assets in a CarWorld
 * that is stepped by hand. The spawner tests build a small config store through Conf and hang a
 * spawner under a level whose session counts the earned coins. The other tests drive single coins,
 * or bursts held by ScreenCoins, and look at them after some frames or seconds. Nothing moves
 * between steps, so each test must advance the world before it checks a flight.
 */
using System.Numerics;
using CarCombat.Tests.Gameplay.Car;
using ConfigPacker;
using Engine;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Gameplay.World;

public class LootTests : IDisposable
{
    readonly CarWorld _world = new();
    // The level the spawners stand in, with the session that counts its earned coins.
    readonly global::Level _level;
    readonly Session _session;

    public LootTests()
    {
        Sound.Init();
        _level = new SceneObject("Level").AddComponent<global::Level>();
        _session = new SceneObject("Session").AddComponent<Session>();
        // Without this link the coins credited under the level would not reach the session that
        // the tests read.
        _level.Session = _session;
    }

    public void Dispose()
    {
        Sound.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// Writes a bundle holding one coin record in memory, loads it into a new store and puts that
    /// store on a new G. The arguments are the ids listed for spawning: 7001 matches the record,
    /// and no arguments give an empty list while the store still holds the coin.
    /// </summary>
    static ConfLootSpawn Conf(params uint[] items)
    {
        var item = new ConfLootItem { id = 7001, strid = "@Loot/test_coin", template = "Objects/Loot/LevelCoin" };
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        store.Load(new MemoryStream(BundleWriter.Write(new List<ConfBase> { item })));
        new SceneObject("G").AddComponent<G>().Configs = store;
        var conf = new ConfLootSpawn();
        conf.items.AddRange(items);
        return conf;
    }

    /// <summary>
    /// The spawner's parent is the level, which is also where the spawned coins are expected to
    /// hang.
    /// </summary>
    LootSpawner Spawner()
    {
        var obj = new SceneObject("Loot");
        obj.Transform.SetParent(_level.Transform, false);
        return obj.AddComponent<LootSpawner>();
    }

    /// <summary>
    /// Halves go to the even neighbour: 3 × 1.5 = 4.5 credits 4, while 5 × 1.5 = 7.5 credits 8. The
    /// bonus changes only the credit; the number of coins spawned stays at the count.
    /// </summary>
    [Theory]
    [InlineData(3, 1.5f, 4)]
    [InlineData(5, 1.5f, 8)]
    [InlineData(4, 1f, 4)]
    public void Spawner_spawns_its_count_and_credits_the_buffed_count_rounded_to_even(int count, float bonus, int credit)
    {
        var spawner = Spawner();
        spawner.SetCount(count);
        spawner._lootBuffBonus = bonus;
        spawner.Spawn(Conf(7001));
        // Allows 0.1 s for each coin and 0.1 s more, so three coins get 0.4 s to appear.
        _world.Seconds(0.1f * count + 0.1f);

        Assert.Equal(credit, _session.EarnedCoins);
        Assert.Equal(count, CountLoot());
        foreach (var loot in Scenes.FindAll<LootCoinOnLevel>()) Assert.Same(_level.Transform, loot.Transform.Parent);
    }

    [Fact]
    public void Spawner_with_no_items_spawns_and_credits_nothing()
    {
        var spawner = Spawner();
        spawner.SetCount(3);
        spawner.Spawn(Conf());
        _world.Seconds(0.3f);
        Assert.Equal(0, _session.EarnedCoins);
        Assert.Equal(0, CountLoot());
    }

    static int CountLoot() => Scenes.FindAll<LootCoinOnLevel>().Count;

    [Fact]
    public void A_level_coin_flies_to_the_car_that_touched_it_and_pays_that_car()
    {
        var coin = Assets.Create<LootCoinOnLevel>("Objects/Loot/LevelCoin");
        coin.Transform.Position = new Vector3(0, 0, 3);
        var decoy = new SceneObject("Decoy").Transform;
        // Starts with another target, so the later check proves that the touch redirected the coin
        // to the car.
        coin.Target = decoy;
        var car = _world.Spawn(Vector3.Zero);
        var body = car.GetComponentInChildren<Collider>()!;
        car.SceneObject.Tag = LootBase.PickerTag;
        body.SceneObject.Tag = LootBase.PickerTag;
        int before = car.CoinInventory.CoinAmount;
        _world.Host.Step();

        // The second touch must change nothing: the amount checked at the end is that of a single
        // payment.
        coin.OnTriggerEnter(body);
        coin.OnTriggerEnter(body);
        Assert.Same(car.Transform, coin.Target);
        _world.Seconds(0.6f);

        Assert.False(coin.IsAlive());
        Assert.Equal(before + coin._coinAmount, car.CoinInventory.CoinAmount);
    }

    [Theory]
    [InlineData(LootBase.MoveTargetType.World, true)]
    [InlineData(LootBase.MoveTargetType.UI, false)]
    public void A_coin_flying_to_the_screen_drops_its_shadow_and_one_flying_to_a_car_keeps_it(LootBase.MoveTargetType target, bool shadow)
    {
        var coin = Assets.Create<LootCoinOnLevel>("Objects/Loot/LevelCoin");
        var blob = coin.GetComponentInChildren<Engine.Rendering.BlobShadow>()!;
        coin.TargetType = target;
        coin.Target = new SceneObject("Goal").Transform;
        // The shadow is checked before the flight too, so a coin that never had it enabled cannot
        // pass the UI case.
        _world.Host.Step();
        Assert.True(blob.Enabled);

        coin.MoveToTarget();
        _world.Seconds(0.1f);
        Assert.Equal(shadow, blob.Enabled);
    }

    [Fact]
    public void Move_without_a_target_leaves_the_loot_in_place()
    {
        var coin = Assets.Create<LootCoinOnLevel>("Objects/Loot/LevelCoin");
        coin.Transform.Position = new Vector3(1, 0, 1);
        _world.Host.Step();
        coin.MoveToTarget();
        _world.Seconds(0.5f);
        Assert.True(coin.IsAlive());
        Assert.Equal(new Vector3(1, 0, 1), coin.Transform.Position);
    }

    [Fact]
    public void Hiding_a_burst_removes_only_its_own_coins()
    {
        var holder = new SceneObject("Window").AddComponent<ScreenCoins>();
        holder.Init(3);
        // Copies are needed because the second Init replaces the holder's coins and disabling it
        // empties the list.
        var first = new List<LootCoin>(holder.Coins);
        holder.Init(15);
        var second = new List<LootCoin>(holder.Coins);
        // Disabling the holder is what hides the burst; only the coins of the latest Init go, and
        // the earlier three live on.
        holder.Enabled = false;
        _world.Host.Step();

        Assert.All(second, c => Assert.False(c.IsAlive()));
        Assert.All(first, c => Assert.True(c.IsAlive()));
        Assert.Empty(holder.Coins);
    }

    [Fact]
    public void Released_coins_leave_one_to_four_frames_apart()
    {
        var holder = new SceneObject("Window").AddComponent<ScreenCoins>();
        holder.Init(15);
        var coins = new List<LootCoin>(holder.Coins);
        holder.TestMoveCoins();
        int frames = 0;
        // The limit of 100 frames ends the loop if the last coin never flies, and the range check
        // then fails.
        while (!coins[^1].IsFlying && frames < 100)
        {
            _world.Host.Step();
            frames++;
        }
        // Fifteen coins have 14 gaps between them, so gaps of one to four frames give 14 to 56
        // frames.
        Assert.InRange(frames, 14, 56);
    }
}
