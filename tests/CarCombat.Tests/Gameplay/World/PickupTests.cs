/*
 * Tests the life of pickups: a car takes one through TryInteract, carries it, and loses it at a
 * hit. The tests share a CarWorld and create pickups from their shipped assets, so touching is
 * bypassed and the order of events is set by the test. Effects such as immunity, damage bonus and
 * inventory content are read right after each call, while removal of the object is checked after
 * stepping the host. The last tests cover reused shot trails and the spawner's count of free
 * positions.
 */
using System.Numerics;
using CarCombat.Tests.Gameplay.Car;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Tests.Gameplay.World;

public class PickupTests : IDisposable
{
    readonly CarWorld _world = new();

    public PickupTests() => Sound.Init();

    public void Dispose()
    {
        Sound.Reset();
        _world.Dispose();
    }

    static T Pickup<T>(string path) where T : Component => Assets.Create<T>(path);

    /// <summary>
    /// The default hit of 30 has no attacker, and its first vector is not zero, so an unabsorbed
    /// hit differs from an absorbed one in more than health.
    /// </summary>
    static DamageInfo Hit(float amount = 30f, Character? attacker = null) =>
        new(amount, attacker, new Vector3(0, 0, 2), Vector3.Zero, true);

    [Fact]
    public void Shield_absorbs_exactly_one_hit_then_leaves_the_inventory()
    {
        var car = _world.Spawn(Vector3.Zero);
        var shield = Pickup<ArmorInteractable>("Interectable/Shield");
        int ended = 0;
        shield.OnItemDestroy += _ => ended++;
        car.TryInteract(shield);
        Assert.True(shield.IsPickedUp());
        Assert.True(car.IsDamageImmune);

        car.TakeDamage(Hit());
        Assert.Equal(car.MaxHealth, car.Health);
        // The absorbed hit must leave the car unmoved as well as unhurt.
        Assert.Equal(Vector3.Zero, car.Movement.Rigidbody.Velocity);
        Assert.Equal(1, ended);
        Assert.False(car.Inventory!.Has(EnumInteractableItem.ARMOR));

        // The same hit again now costs the full 30, which shows that the shield was spent by the
        // first.
        car.TakeDamage(Hit());
        Assert.Equal(car.MaxHealth - 30f, car.Health);
        // The inventory and the event change at once, but the object is only expected to be gone
        // after a frame.
        _world.Host.Step();
        Assert.False(shield.IsAlive());
    }

    [Fact]
    public void Ram_bonus_holds_through_the_frame_of_the_hit_and_is_gone_the_next()
    {
        var car = _world.Spawn(Vector3.Zero);
        var ram = Pickup<RamInteractable>("Interectable/Ram");
        car.TryInteract(ram);
        Assert.Equal(2f, car.DamageBonus);

        car.TakeDamage(Hit());
        // The bonus must still be readable after TakeDamage returns, because it ends with a later
        // frame and not inside the call.
        Assert.Equal(2f, car.DamageBonus);
        Assert.True(car.Inventory!.Has(EnumInteractableItem.RAM));
        _world.Host.Step(2);
        Assert.Equal(0f, car.DamageBonus);
        Assert.False(car.Inventory.Has(EnumInteractableItem.RAM));
        Assert.False(ram.IsAlive());
    }

    [Fact]
    public void A_car_holds_one_pickup_of_each_kind()
    {
        var car = _world.Spawn(Vector3.Zero);
        var first = Pickup<ArmorInteractable>("Interectable/Shield");
        var second = Pickup<ArmorInteractable>("Interectable/Shield");
        var ram = Pickup<RamInteractable>("Interectable/Ram");
        var turret = Pickup<TurretInteractable>("Interectable/Turret");
        car.TryInteract(first);
        // The second shield is refused because its kind is already held; it stays unparented and
        // free, and the refusal does not stop the ram and turret from being taken.
        car.TryInteract(second);
        car.TryInteract(ram);
        car.TryInteract(turret);

        Assert.True(first.IsPickedUp());
        Assert.False(second.IsPickedUp());
        Assert.Null(second.Transform.Parent);
        Assert.True(ram.IsPickedUp());
        Assert.True(turret.IsPickedUp());
        // The turret is attached to the inventory's own mount point, not merely to the car.
        Assert.Same(car.Inventory!.TurretPoint, turret.Transform.Parent);
    }

    [Fact]
    public void A_carried_pickup_cannot_be_taken_by_another_car()
    {
        var owner = _world.Spawn(Vector3.Zero);
        var other = _world.Spawn(new Vector3(5, 0, 0));
        var shield = Pickup<ArmorInteractable>("Interectable/Shield");
        owner.TryInteract(shield);
        // The shield already has an owner, so this attempt must neither move the immunity to the
        // second car nor take it from the first.
        other.TryInteract(shield);
        Assert.True(owner.IsDamageImmune);
        Assert.False(other.IsDamageImmune);
    }

    [Fact]
    public void Turret_ends_at_its_owners_next_hit_whatever_its_ammunition()
    {
        var car = _world.Spawn(Vector3.Zero);
        var pickup = Pickup<TurretInteractable>("Interectable/Turret");
        int ended = 0;
        pickup.OnItemDestroy += _ => ended++;
        car.TryInteract(pickup);
        Assert.True(pickup._turret!.IsActivated);
        // The turret still has its full ammunition when the hit lands, so running out cannot be
        // what ends it.
        Assert.Equal(pickup._turret._maxAmmo, pickup._turret.CurrentAmmo);

        car.TakeDamage(Hit());
        _world.Host.Step(2);
        Assert.Equal(1, ended);
        Assert.False(pickup.IsAlive());
        Assert.False(car.Inventory!.Has(EnumInteractableItem.TURRET));
    }

    [Fact]
    public void A_kept_shot_trail_waits_inactive_when_faded_and_shows_at_full_colour_on_its_next_shot()
    {
        var kept = Pickup<ShootTrail>("Interectable/ShootTrail");
        var dropped = Pickup<ShootTrail>("Interectable/ShootTrail");
        // This flag is the only difference between the two trails: after fading, the reused one
        // waits while the other is destroyed.
        kept.Reused = true;
        // Taken before the first shot, since fading lowers this same colour's alpha and the next
        // Init has to bring it back exactly.
        float alpha = kept._trail!.StartColor.A;
        kept.Init(new Vector3(0, 0, 5), Vector3.Zero);
        dropped.Init(new Vector3(0, 0, 5), Vector3.Zero);
        _world.Host.Step(30);

        Assert.True(kept.IsAlive());
        Assert.True(kept.Waiting);
        Assert.True(kept._trail.StartColor.A < alpha);
        Assert.False(dropped.IsAlive());

        // A waiting trail is inactive, so whoever reuses it activates it before calling Init
        // again.
        kept.SceneObject.SetActive(true);
        kept.Init(new Vector3(3, 0, 0), Vector3.Zero);
        Assert.False(kept.Waiting);
        Assert.Equal(alpha, kept._trail.StartColor.A);
    }

    [Fact]
    public void Spawner_fills_only_free_positions_and_frees_one_when_its_pickup_ends()
    {
        // One circle of three points.
        var spawner = Objects.Instantiate(Templates.FromJson("""
            { "name": "Pickups", "components": [ { "type": "InteractableSpawner", "fields": {
                "_spawnCircles": [ { "degres": 360, "_resolution": 0.0083334, "_radius": 3 } ],
                "_interactableTemplates": [ "ARMOR" ], "_startItemsCount": 5, "_spawnTime": [100, 100] } } ] }
            """)).GetComponent<InteractableSpawner>()!;
        // Five start items are asked for but the circle has three points, so the spawner stops at
        // three and no position is free.
        spawner.Init();
        Assert.Equal(3, spawner.SpawnedCount);
        Assert.Equal(0, spawner.FreeCount);

        // The car stands 20 units away, well outside the circle of radius 3, so it gets a shield
        // only through the call below.
        var car = _world.Spawn(new Vector3(20, 0, 0));
        var shield = spawner.GetComponentInChildren<ArmorInteractable>()!;
        car.TryInteract(shield);
        // Being picked up does not free the position; it stays counted until the pickup ends.
        Assert.Equal(0, spawner.FreeCount);
        car.TakeDamage(Hit());
        // The hit uses up the shield, and the spawner's counts follow within the same call,
        // without a frame in between.
        Assert.Equal(2, spawner.SpawnedCount);
        Assert.Equal(1, spawner.FreeCount);
    }
}
