/*
 * Drives contact and area mines by handing a car's collider straight to OnTriggerEnter, then reads
 * car health, upward speed and the mine's own flags. xUnit builds the class anew for each test, so
 * cars never carry over. Sound is initialised before the test body and reset before the world is
 * disposed. The contact mine acts inside the trigger call; the area mine needs simulated time,
 * which _world.Seconds supplies.
 */
using System.Numerics;
using CarCombat.Tests.Gameplay.Car;
using Engine;

namespace CarCombat.Tests.Gameplay.World;

public class MineTests : IDisposable
{
    readonly CarWorld _world = new();

    public MineTests() => Sound.Init();

    public void Dispose()
    {
        Sound.Reset();
        _world.Dispose();
    }

    static Collider BodyOf(Character car) => car.GetComponentInChildren<Collider>()!;

    [Fact]
    public void Contact_mine_hits_only_the_first_car_once()
    {
        var mine = Assets.Create<MineTrap>("Objects/Traps/Mine");
        var first = _world.Spawn(Vector3.Zero, skin: CarWorld.Skin(health: 500));
        var second = _world.Spawn(new Vector3(3, 0, 0), skin: CarWorld.Skin(health: 500));
        // Both triggers come without a frame between them, so the mine has to refuse the second
        // car by its own state.
        mine.OnTriggerEnter(BodyOf(first));
        mine.OnTriggerEnter(BodyOf(second));

        Assert.True(mine.Exploded);
        Assert.Equal(500f - mine._damage, first.Health);
        Assert.Equal(500f, second.Health);
        Assert.True(first.Movement.Rigidbody.Velocity.Y > 4f);
    }

    [Fact]
    public void Shield_takes_the_mine_blast_and_is_spent()
    {
        var mine = Assets.Create<MineTrap>("Objects/Traps/Mine");
        var car = _world.Spawn(Vector3.Zero, skin: CarWorld.Skin(health: 500));
        car.TryInteract(Assets.Create<ArmorInteractable>("Interectable/Shield"));
        mine.OnTriggerEnter(BodyOf(car));

        Assert.Equal(500f, car.Health);
        // The last argument is a number of decimal places, not a tolerance. A spent shield must
        // stop the upward push as well as the damage.
        Assert.Equal(0f, car.Movement.Rigidbody.Velocity.Y, 3);
        Assert.False(car.IsDamageImmune);
    }

    [Fact]
    public void Mines_ignore_colliders_without_a_car()
    {
        var mine = Assets.Create<MineTrap>("Objects/Traps/Mine");
        var aoe = Assets.Create<AoeMineTrap>("Objects/Traps/AoeMine");
        var zombie = Assets.Create<SimpleZombie>("Objects/Zombies/Zombie");
        var body = zombie.GetComponent<Collider>()!;
        mine.OnTriggerEnter(body);
        aoe.OnTriggerEnter(body);
        Assert.False(mine.Exploded);
        Assert.False(aoe.Activated);
    }

    [Fact]
    public void Area_mine_hits_every_car_within_its_radius_after_the_delay()
    {
        var mine = Assets.Create<AoeMineTrap>("Objects/Traps/AoeMine");
        var armer = _world.Spawn(new Vector3(0, 0, 5), skin: CarWorld.Skin(health: 500));
        var near = _world.Spawn(new Vector3(2, 0, 0), skin: CarWorld.Skin(health: 500));
        _world.Seconds(0.2f);
        mine.OnTriggerEnter(BodyOf(armer));
        // At 1.8 seconds nothing has happened yet and at 2.1 the damage is in, which brackets the
        // delay. The car that set the mine off is spared at 5 units while the one at 2 units is
        // hit.
        _world.Seconds(1.8f);
        Assert.Equal(500f, near.Health);

        _world.Seconds(0.3f);
        Assert.Equal(500f - mine._damage, near.Health);
        Assert.Equal(500f, armer.Health);
    }
}
