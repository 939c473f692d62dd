/*
 * Tests how a spawned car moves, rights itself, applies its stats and loses parts. Each test
 * drives a car built by CarWorld, stepping simulated time and reading the movement, stabiliser or
 * destruction components. The stats test also replaces the static settings and saved buffs, and
 * reloads an empty save at the end so that bought levels do not leak.
 */
using System.Numerics;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Tests.Gameplay.Car;

public class CarBodyTests : IDisposable
{
    readonly CarWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Full_launch_slides_about_its_speed_over_drag_and_settles()
    {
        var car = _world.Spawn(Vector3.Zero);
        // Gives the car time to stand on the ground before the launch, so that the slide starts
        // from rest.
        _world.Seconds(0.5f);
        Assert.True(car.Movement.IsGrounded);
        car.Movement.Charge(1f);
        Assert.Equal(12f, car.Movement.Velocity.Length(), 3);
        // Speed decays roughly as 12·e^(-t) with a drag of 1: about 1.6 after two seconds and 0.6
        // after three, either side of the limit of 1 checked here.
        _world.Seconds(2f);
        Assert.True(car.Movement.CurrentSpeed > 1f, "settled too early: " + car.Movement.CurrentSpeed);
        _world.Seconds(1f);
        var p = car.Transform.Position;
        // The slide tends to speed / drag = 12 / 1 = 12 units; after three seconds about 11.4 are
        // covered. The range leaves room for the stepped integration.
        Assert.InRange(p.Z, 10f, 14f);
        Assert.InRange(MathF.Abs(p.X), 0f, 0.3f);
        Assert.True(car.Movement.CurrentSpeed < 1f, "speed " + car.Movement.CurrentSpeed);
        Assert.True(car.Movement.IsGrounded);
    }

    [Fact]
    public void Launch_replaces_horizontal_motion_and_keeps_vertical()
    {
        var car = _world.Spawn(new Vector3(0, 5, 0), yaw: 90);
        car.Movement.Rigidbody.Velocity = new Vector3(3, -2, 4);
        // A launch of zero strength still clears the horizontal 3 and 4, while the fall of -2
        // stays.
        car.Movement.Charge(0f);
        Assert.Equal(new Vector3(0, -2, 0), car.Movement.Velocity);
        car.Movement.Charge(0.5f);
        var v = car.Movement.Velocity;
        // Yaw 90 faces +X, so half a charge gives 0.5 * 12 = 6 along X and nothing along Z.
        Assert.Equal(6f, v.X, 3);
        Assert.Equal(-2f, v.Y, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void Speed_history_and_ground_sensing_follow_the_steps()
    {
        var car = _world.Spawn(new Vector3(0, 3, 0));
        Assert.False(car.Movement.IsGrounded);
        _world.Host.Step();
        Assert.False(car.Movement.IsGrounded);
        float first = car.Movement.CurrentSpeed;
        _world.Host.Step();
        // Each step moves the current speed into the previous one, so the value read after the
        // first step reappears here after the second.
        Assert.Equal(first, car.Movement.PreviousSpeed);
        _world.Seconds(1.5f);
        Assert.True(car.Movement.IsGrounded);
    }

    /// <summary>
    /// Halfway between 0 and 0.5 is 0.25. A t of 1.5 stops at the maximum and one of -1 at the
    /// minimum, so the scaler never leaves its two limits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 0.5f, 1.5f, 0.5f)]
    [InlineData(0.2f, 1f, -1f, 0.2f)]
    public void Force_scaler_is_a_clamped_lerp(float min, float max, float t, float expected)
    {
        var probe = new RotationStabilizationParameters { MinForceScaler = min, MaxForceScaler = max };
        Assert.Equal(expected, probe.ForceScaler(t), 5);
    }

    [Fact]
    public void Level_car_gets_no_torque_and_a_tipped_car_rights_itself()
    {
        var car = _world.Spawn(Vector3.Zero);
        var stabilizer = car.GetComponent<RotationStabilizator>()!;
        // A level car standing on the ground, with a probe pointing straight down that hits.
        var down = new RotationStabilizationParameters { LocalPosition = new Vector3(0, 0.35f, 0), _originalDirectionType = DirectionType.BOTTOM, MaxCastDistance = 1f };
        // Replacing the whole array leaves this single probe to produce the torque.
        stabilizer._rotationStabilizationParameters = new[] { down };
        _world.Seconds(0.3f);
        Assert.Equal(Vector3.Zero, stabilizer.ComputeTorque());

        // With the ground off the probe has nothing to hit; a car that is level must get no torque
        // in that case either.
        _world.Ground.SetActive(false);
        _world.Host.Step();
        Assert.Equal(Vector3.Zero, stabilizer.ComputeTorque());
        _world.Ground.SetActive(true);

        // Placed five units aside so the two cars do not touch. This one keeps the template's own
        // probes and has to recover from a roll of 80 degrees.
        var tipped = _world.Spawn(new Vector3(5, 0.6f, 0));
        tipped.Transform.Rotation = Mathx.Euler(0, 0, 80);
        _world.Seconds(3f);
        // A dot product above 0.9 allows a remaining tilt of about 25 degrees.
        Assert.True(Vector3.Dot(tipped.Transform.Up, Vector3.UnitY) > 0.9f, "up " + tipped.Transform.Up);
    }

    [Fact]
    public void Stats_copy_the_record_and_buffs_stay_at_one_unbought()
    {
        var record = CarWorld.Skin().stats;
        // Skin() builds a new record per call, so changing it here does not affect other cars.
        record.clashDealMult = 2; record.clashReceiveMult = 3;
        GameSettings.Load(CarCombat.Tests.Player.TestCatalogue.Levels(),
            CarCombat.Tests.Player.TestCatalogue.Buffs((EnumBuffType.BUFF_SPEED, 3), (EnumBuffType.BUFF_KNOCKBACK, 2)));
        // An empty save means no buff level is bought, so the first ApplyBuffs must leave the
        // numbers as they are.
        Save.Buffs.Load(new Zentrova.Autogen.DataGame());
        try
        {
            var stats = new CarStats(record);
            stats.ApplyBuffs();
            Assert.Equal(12f, stats.MaxSpeed);
            Assert.Equal(2f, stats.ClashDealMult);
            Assert.Equal(3f, stats.ClashReceiveMult);

            // Bought levels multiply speed and dealt knockback by their level's value; what a car takes is untouched.
            Save.Buffs.UpgradeLevel(EnumBuffType.BUFF_SPEED);
            Save.Buffs.UpgradeLevel(EnumBuffType.BUFF_SPEED);
            Save.Buffs.UpgradeLevel(EnumBuffType.BUFF_KNOCKBACK);
            stats.ApplyBuffs();
            // Two speed upgrades give the factor 1.2, so 12 becomes 14.4; one knockback upgrade
            // gives 1.1, so 2 becomes 2.2.
            Assert.Equal(12f * 1.2f, stats.MaxSpeed, 4);
            Assert.Equal(2f * 1.1f, stats.ClashDealMult, 4);
            Assert.Equal(3f, stats.ClashReceiveMult);
        }
        finally
        {
            // Saved buffs are static, so the bought levels are cleared even when an assertion
            // fails.
            Save.Buffs.Load(new Zentrova.Autogen.DataGame());
        }
    }

    /// <summary>
    /// Parts kept are the count times the share of health left: 50 damage of 100 keeps 4 * 0.5 = 2,
    /// no damage keeps all four, and full damage keeps none.
    /// </summary>
    [Theory]
    [InlineData(4, 50f, 2)]
    [InlineData(4, 37.5f, 2)] // keep 2.5 rounds to the even 2
    [InlineData(4, 0f, 0)]
    [InlineData(4, 100f, 4)]
    public void Lost_health_knocks_off_its_share_of_parts(int parts, float damage, int detached)
    {
        var car = _world.Spawn(Vector3.Zero);
        var destruction = car.Model!.GetComponent<CarDestruction>()!;
        // Keep exactly the requested number of parts.
        var all = destruction.Parts;
        // Surplus parts must be switched off before Init, which gathers the active ones. Health of
        // 100 there makes the damage figures percentages.
        for (int i = parts; i < all.Count; i++) all[i].SceneObject.SetActive(false);
        destruction.Init(100f);
        Assert.Equal(parts, destruction.ActiveParts.Count);
        destruction.ApplyDamage(damage);
        Assert.Equal(parts - detached, destruction.ActiveParts.Count);
        // Being active and being destructed have to be exact opposites for every listed part.
        foreach (var part in destruction.Parts)
            Assert.Equal(!destruction.ActiveParts.Contains(part), part.IsDestructed);
    }

    [Fact]
    public void Healing_never_reattaches_and_detached_parts_fly_free()
    {
        var car = _world.Spawn(Vector3.Zero);
        var destruction = car.Model!.GetComponent<CarDestruction>()!;
        destruction.Init(100f);
        int count = destruction.Parts.Count;
        destruction.ApplyDamage(60f);
        int left = destruction.ActiveParts.Count;
        Assert.True(left < count);
        // Negative damage brings the health back to full, yet the number of attached parts has to
        // stay at its reduced value.
        destruction.ApplyDamage(-60f);
        Assert.Equal(left, destruction.ActiveParts.Count);
        _world.Host.Step();
        foreach (var part in destruction.Parts)
        {
            if (!part.IsDestructed) continue;
            // A part that came off needs its own body, an enabled collider and no parent; with a
            // parent it would still be carried along by the car.
            Assert.NotNull(part.GetComponent<Rigidbody>());
            Assert.True(part.GetComponent<Collider>()!.Enabled);
            Assert.Null(part.Transform.Parent);
        }
    }

    [Fact]
    public void A_loose_part_under_a_car_does_not_hold_it_off_the_ground()
    {
        // The donor stands ten units away, so that it cannot hold up or push the car under test.
        var donor = _world.Spawn(new Vector3(-10, 0.3f, 0));
        var part = donor.GetComponentInChildren<CarDestructionPart>()!;
        _world.Seconds(0.1f);
        part.Destruct();
        _world.Seconds(2f);
        // Laid flat under where the car comes down.
        part.Transform.SetPositionAndRotation(new Vector3(0, 0.1f, 0), Mathx.Euler(0, 0, 90));
        var body = part.GetComponent<Rigidbody>()!;
        // Moving the transform does not stop the body, so leftover speed from breaking off is
        // cleared to keep the part in place.
        body.Velocity = Vector3.Zero;
        _world.Seconds(0.5f);
        var car = _world.Spawn(new Vector3(0, 0.5f, 0));
        _world.Seconds(2f);
        Assert.True(car.Movement.IsGrounded);
        // The ground's surface is at height 0 and so is the resting car's origin; resting on the
        // part would lift it out of this narrow band.
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
    }
}
