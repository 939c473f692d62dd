/*
 * Loads the shipped world templates from the repository's assets and checks that they build with
 * the expected component and survive a few frames. The constructor sets the resource root before
 * defining layers, because the layers are read from those resources. Dispose puts the static root
 * back to null for later tests.
 */
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Hosting;

namespace CarCombat.Tests.Gameplay.World;

public class WorldTemplateTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public WorldTemplateTests()
    {
        Resources.SetRoot(ResourceFixture.RepoAssets);
        Templates.DefineLayersFromResources();
    }

    public void Dispose()
    {
        _host.Dispose();
        Resources.SetRoot(null);
    }

    /// <summary>
    /// Each row pairs a resource path with a component that must sit on the template's root object,
    /// since GetComponent is used and not the search through children.
    /// </summary>
    [Theory]
    [InlineData("Interectable/Shield", typeof(ArmorInteractable))]
    [InlineData("Interectable/Ram", typeof(RamInteractable))]
    [InlineData("Interectable/Turret", typeof(TurretInteractable))]
    [InlineData("Interectable/ShootTrail", typeof(ShootTrail))]
    [InlineData("Objects/Loot/Coin", typeof(LootCoin))]
    [InlineData("Objects/Loot/LevelCoin", typeof(LootCoinOnLevel))]
    [InlineData("Objects/Zombies/Zombie", typeof(SimpleZombie))]
    [InlineData("Objects/Traps/Mine", typeof(MineTrap))]
    [InlineData("Objects/Traps/AoeMine", typeof(AoeMineTrap))]
    [InlineData("Objects/Traps/BoxStack", typeof(BoxDestructor))]
    public void Template_builds_and_runs(string path, Type component)
    {
        var template = Templates.Load(path);
        var copy = Objects.Instantiate(template);
        Assert.NotNull(copy.GetComponent(component));
        // Stepping lets start-up and per-frame code run, so a template that builds but throws on
        // its first frames fails too.
        _host.Step(3);
    }

    [Fact]
    public void Turret_template_wires_its_pickup_to_its_gun()
    {
        var turret = Objects.Instantiate(Templates.Load("Interectable/Turret")).GetComponent<TurretInteractable>()!;
        Assert.NotNull(turret._turret);
        Assert.NotNull(turret._turret!._shootPoint);
        // These references come from the template data alone; nothing in the test assigns them.
        Assert.NotNull(turret._turret._shootTrailTemplate);
    }
}
