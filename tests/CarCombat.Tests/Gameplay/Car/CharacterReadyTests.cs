/*
 * Checks a spawned car's life around a turn: Init, the aim drawer, the follow target and the
 * highlight outline. The cars come from the shipped template with a recording aim drawer added in
 * JSON, so aiming can be read back without drawing. The constructor places a configuration store
 * holding two opponents on a G object, which Init needs for drawing names and flags. Each test
 * then goes through Spawn, which applies a skin and a control type but leaves Init to the test.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using ConfigPacker;
using Engine;
using Engine.Rendering;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Gameplay.Car;

/// <summary>An aim drawer that only keeps its state.</summary>
public sealed class RecordingAimDrawer : BaseAimDrawer
{
    protected override void OnDrawShapes(Camera cam) { }
}

public class CharacterReadyTests : IDisposable
{
    // The shipped car with an aim drawer added under it.
    static readonly string CarWithAim = AddAimDrawer(File.ReadAllText(Path.Combine(CarCombat.Tests.Foundation.ResourceFixture.RepoAssets, "CharacterController.json")));

    static string AddAimDrawer(string json)
    {
        // The parser rejects comments and trailing commas by default, so both are allowed for the
        // asset file.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var root = JsonNode.Parse(json, documentOptions: options)!;
        // The component is named by its class name in a string, so renaming RecordingAimDrawer
        // means changing this text too.
        root["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Aim", "components": [ { "type": "RecordingAimDrawer" } ] }"""));
        return root.ToJsonString();
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the G
    /// object is created there.
    /// </summary>
    readonly CarWorld _world = new();

    public CharacterReadyTests()
    {
        var opponents = new ConfOpponents { id = 5001, strid = Character.OpponentsAlias };
        opponents.opponents.Add(new ConfOpponent { name = "Blaze", flag = "flag_br" });
        opponents.opponents.Add(new ConfOpponent { name = "Torque", flag = "flag_de" });
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        // The opponents make a round trip through the packed format, so the store is filled by its
        // normal Load and not by hand.
        store.Load(new MemoryStream(BundleWriter.Write(new List<ConfBase> { opponents })));
        // Opponent names come from the application root's store.
        new SceneObject("G").AddComponent<G>().Configs = store;
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    Character Spawn(ControlType type)
    {
        // The skin goes on before the control type is set. Its health of 200 is the figure the
        // Init test expects.
        var car = Objects.Instantiate(Templates.FromJson(CarWithAim)).GetComponent<Character>()!;
        car.ChangeSkin(CarWorld.Skin(health: 200));
        car.SetControlType(type);
        return car;
    }

    [Theory]
    [InlineData(ControlType.HUMAN)]
    [InlineData(ControlType.AI)]
    public void Init_refills_health_colours_the_aim_and_draws_a_name(ControlType type)
    {
        var car = Spawn(type);
        // Freezing and a hit of 50 give Init something to undo: the body must stop being kinematic
        // and health must be back at the full 200.
        car.Freeze();
        car.TakeDamage(new DamageInfo(50, null, Vector3.Zero, Vector3.Zero, false));
        car.Init();

        Assert.False(car.Movement.Rigidbody.IsKinematic);
        Assert.Equal(200f, car.Health);
        Assert.Equal(200f, car.MaxHealth);
        var settings = DesignSettings.Instance!;
        var colour = type == ControlType.HUMAN ? settings._playerTargetingColor : settings._enemyTargetingColor;
        var drawer = car.TargetingDrawer!;
        Assert.Equal(colour, drawer.StartColor);
        // The far end keeps the red, green and blue of the start colour and takes an alpha of 0.3.
        Assert.Equal(new Color(colour.R, colour.G, colour.B, 0.3f), drawer.EndColor);
        // Either opponent may be drawn, so the test accepts both names and derives the expected
        // flag from the one it got.
        Assert.Contains(car.GetName(), new[] { "Blaze", "Torque" });
        // The shipped car carries every opponent flag; the drawn opponent's own one is shown.
        Assert.Equal(car.GetName() == "Torque" ? "flag_de" : "flag_br", car.GetFlag()?.Name);
        Assert.Equal(12f, car.Movement.Stats!.MaxSpeed);
    }

    [Fact]
    public void Turns_and_holds_drive_the_aim_drawer()
    {
        var car = Spawn(ControlType.HUMAN);
        var drawer = car.TargetingDrawer!;
        var states = new List<bool>();
        car.OnChangeActiveState += states.Add;
        var aims = new List<(Vector3, float)>();
        car.OnTargetingUpdated += (d, f) => aims.Add((d, f));

        car.SetActiveState(true);
        Assert.True(drawer.IsDrawing);
        car.OnHoldStart();
        Assert.True(car.IsTargeting);
        car.SetTargeting(Vector3.UnitX, 1.7f, 0.2f);
        // A force of 1.7 is capped at 1 for the drawer, giving the full 10 units; 0.25 below gives
        // 2.5.
        Assert.Equal(10f, drawer.MaxDistance);
        Assert.Equal(10f, drawer.Distance);
        // The direction is compared with the car's own forward, not with the UnitX that was passed
        // in.
        Assert.Equal(car.Transform.Forward, drawer.Direction);
        car.SetTargeting(Vector3.UnitX, 0.25f, 0.2f);
        Assert.Equal(2.5f, drawer.Distance, 4);

        // Ending the turn clears the aim without going through the event: the list below still
        // holds two entries. Those carry the raw force, 1.7 and not the capped 1.
        car.SetActiveState(false);
        Assert.False(drawer.IsDrawing);
        Assert.False(car.IsTargeting);
        Assert.Equal(0f, drawer.Distance);
        Assert.Equal(new[] { true, false }, states);
        Assert.Equal(new[] { (Vector3.UnitX, 1.7f), (Vector3.UnitX, 0.25f) }, aims);
    }

    [Fact]
    public void Follow_target_is_made_once_and_goes_with_the_car()
    {
        var car = Spawn(ControlType.HUMAN);
        var target = car.GetOrCreateFollowTarget();
        Assert.Same(target, car.GetOrCreateFollowTarget());
        Assert.Same(car.Transform, target.Followed);
        EngineObject.Destroy(car.SceneObject);
        _world.Host.Step(2);
        // The C# reference outlives the engine object, so IsNone is asked instead of comparing
        // with null.
        Assert.True(EngineObject.IsNone(target));
    }

    [Fact]
    public void Highlight_switches_the_outline_and_survives_a_car_without_one()
    {
        var car = Spawn(ControlType.HUMAN);
        // One step lets the car start with its outline in place before it is highlighted.
        _world.Host.Step();
        var outline = car.GetComponentInChildren<Outline>(true)!;
        car.SetHighlightVisible(true);
        Assert.True(outline.IsShown);
        car.SetHighlightVisible(false);
        Assert.False(outline.IsShown);

        // A car whose outline is gone before it starts: highlighting it is harmless and touches no other car.
        var bare = Spawn(ControlType.AI);
        // The immediate form removes the outline before the next step, so this car starts without
        // one.
        EngineObject.DestroyImmediate(bare.GetComponentInChildren<Outline>(true)!);
        Assert.Null(bare.GetComponentInChildren<Outline>(true));
        _world.Host.Step();
        bare.SetHighlightVisible(true);
        bare.SetHighlightVisible(false);
        // The first car's outline is checked again to show that highlighting the bare car did not
        // reach it.
        Assert.False(outline.IsShown);
    }
}
