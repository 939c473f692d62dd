/*
 * Kills a car by ram, mine and fall, and checks that the cause is stored on the victim and written
 * to the log. The ram plays out in the simulation, while the mine and the death zone get the
 * victim's collider handed straight to their trigger handlers. Sound is static, so it is set up
 * before each case and reset after it.
 */
using System.Numerics;
using Engine;
using Engine.Platform;

namespace CarCombat.Tests.Gameplay.Car;

public class DeathCauseTests : IDisposable
{
    readonly CarWorld _world = new();

    public DeathCauseTests() => Sound.Init();

    public void Dispose()
    {
        Sound.Reset();
        _world.Dispose();
    }

    [Theory]
    [InlineData("ram", DeathCause.Ram, "Victim destroyed: ram by Rammer")]
    [InlineData("mine", DeathCause.Mine, "Victim destroyed: mine")]
    [InlineData("fall", DeathCause.Fall, "Victim destroyed: fall out of the arena")]
    public void Every_death_records_its_cause_in_the_car_and_the_log(string source, DeathCause cause, string line)
    {
        // Health of 10 is below the smallest ram damage of 20, so one ram that counts is enough to
        // kill.
        var victim = _world.Spawn(new Vector3(0, 0, 5), skin: CarWorld.Skin(health: 10));
        victim.SceneObject.Name = "Victim";
        var rammer = _world.Spawn(Vector3.Zero, skin: CarWorld.Skin(health: 450));
        rammer.SceneObject.Name = "Rammer";
        _world.Seconds(0.3f);
        using var log = PlatformLog.Capture();
        var body = victim.GetComponentInChildren<Collider>()!;
        switch (source)
        {
            case "ram":
                rammer.Movement.Charge(1f);
                _world.Seconds(1.5f);
                break;
            case "mine":
                Assets.Create<MineTrap>("Objects/Traps/Mine").OnTriggerEnter(body);
                break;
            case "fall":
                new SceneObject("Zone").AddComponent<LevelDeathZone>().OnTriggerEnter(body);
                break;
        }
        Assert.False(victim.IsAlive);
        Assert.Equal(cause, victim.DeathCause);
        // On failure the message lists the captured lines.
        Assert.True(log.Contains(LogLevel.Info, line), string.Join(" | ", log.Lines.Select(l => l.Message)));
    }
}
