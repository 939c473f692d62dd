/*
 * Instantiates shipped cars, objects and pickups in a level world, steps the host, and inspects or
 * plays the effects they carry. One theory covers each template file under three asset folders;
 * the others act on named templates and read transforms, renderers or particles after simulated
 * time. The usual order is instantiate, step so that start code runs, act, run on, then assert.
 * xUnit builds a new instance for each case, so no world is shared between cases, and Dispose
 * tears it down.
 */
using System.Numerics;
using System.Reflection;
using CarCombat.Tests.Foundation;
using CarCombat.Tests.Gameplay.Level;
using Engine;
using Engine.Animation;
using Engine.Feedback;

namespace CarCombat.Tests.Content;

/// <summary>The shipped gameplay templates, made as the game makes them: every effect they play shows something.</summary>
public sealed class ShippedEffectsTests : IDisposable
{
    /// <summary>
    /// Relative to the repository's assets folder and searched with their subfolders.
    /// GameplayTemplates turns the files found here into cases, so a template kept elsewhere needs
    /// its folder added to be checked.
    /// </summary>
    static readonly string[] Folders = ["Cars/Skins", "Objects", "Interectable"];
    readonly LevelWorld _world = new();
    readonly HashSet<string> _bankSounds;

    /// <summary>
    /// Sound names come from the clips of the shipped sound manager, so CheckPlayer compares
    /// against what the bank really holds. Field initialisers run before this body, so the world
    /// already exists when the template is loaded.
    /// </summary>
    public ShippedEffectsTests() =>
        _bankSounds = Templates.Load("Main/SoundsManager").GetComponent<SoundsManager>()!.Clips.Select(c => c.name).ToHashSet();

    public void Dispose() => _world.Dispose();

    public static IEnumerable<object[]> GameplayTemplates()
    {
        foreach (var folder in Folders)
            foreach (var file in Directory.GetFiles(Path.Combine(ResourceFixture.RepoAssets, folder), "*.json", SearchOption.AllDirectories))
            {
                // Resource paths use forward slashes and carry no extension:
                // Objects\Zombies\Zombie.json becomes Objects/Zombies/Zombie. The replacement
                // matters on Windows, where GetRelativePath returns backslashes.
                var rel = Path.GetRelativePath(ResourceFixture.RepoAssets, file).Replace('\\', '/');
                yield return [rel[..^".json".Length]];
            }
    }

    [Theory]
    [MemberData(nameof(GameplayTemplates))]
    public void Every_feedback_the_game_plays_has_entries_bound_to_something(string path)
    {
        var copy = Objects.Instantiate(Templates.Load(path));
        _world.Host.Step(); // starts run: car effects bind their sequences

        // Faults are gathered and asserted once at the end, so one run lists them all for a
        // template instead of stopping at the first.
        var faults = new List<string>();
        foreach (var component in copy.GetComponentsInChildren<Component>(true))
            foreach (var (name, player) in PlayedFeedbacks(component))
                CheckPlayer($"{component.GetType().Name}.{name}", player, faults);
        foreach (var ragdoll in copy.GetComponentsInChildren<Ragdoll>(true))
            if (ragdoll.BoneCount == 0) faults.Add(ragdoll.SceneObject.Name + ": the ragdoll has no bones");
        foreach (var animator in copy.GetComponentsInChildren<Animator>(true))
            if (animator.Controller is null) faults.Add(animator.SceneObject.Name + ": the animator has no controller");
        // Having CarEffects on the root is what marks a template as a car; others skip the "Tilt"
        // check.
        if (copy.GetComponent<CarEffects>() is not null)
        {
            var animator = copy.GetComponentInParent<Animator>(true);
            if (animator is null || !animator.HasParameter("Tilt")) faults.Add("the car has no animator with the \"Tilt\" parameter");
        }
        Assert.True(faults.Count == 0, path + ":\n" + string.Join("\n", faults));
    }

    // Feedback sequences held in template fields: the ones the game's code plays.
    static IEnumerable<(string Name, FeedbackPlayer Player)> PlayedFeedbacks(Component component)
    {
        // DeclaredOnly limits each pass to one class's own fields while the loop climbs the base
        // types. Without the climb, private fields of base classes would be missed, as reflection
        // does not return them through a derived type; without the flag, inherited public and
        // protected fields would come up more than once.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The climb ends before Component itself. A field counts if it is declared exactly as
        // FeedbackPlayer, carries the template attribute and holds a value; a null field is passed
        // over, not reported.
        for (var type = component.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
            foreach (var field in type.GetFields(flags))
                if (field.FieldType == typeof(FeedbackPlayer) && field.IsDefined(typeof(TemplateFieldAttribute))
                    && field.GetValue(component) is FeedbackPlayer player)
                    yield return (field.Name, player);
    }

    void CheckPlayer(string where, FeedbackPlayer player, List<string> faults)
    {
        if (player.Entries.Count == 0) faults.Add(where + " is empty");
        foreach (var entry in player.Entries)
        {
            // The first matching arm wins, so an entry gives at most one fault and order matters:
            // an empty parameter name is reported as such before the animator is asked for it. A
            // missing animator and one lacking the parameter share an arm. Entry kinds not listed
            // give an empty string, which adds no fault.
            string fault = entry switch
            {
                null => "a missing entry",
                ParticleFeedback { Effect: null } => "a particle entry with no effect",
                AnimatorParameterFeedback { Parameter.Length: 0 } => "an animator entry that names no parameter",
                AnimatorParameterFeedback a when a.Animator is not Animator { } an || !an.HasParameter(a.Parameter) => $"an animator entry for \"{a.Parameter}\" its animator does not have",
                PropertyFeedback { Target: null } or PropertyFeedback { Property.Length: 0 } => "a property entry with no target",
                ScalePunchFeedback { Target: null } => "a punch with no target",
                SoundFeedback sound when !_bankSounds.Contains(sound.Sound) => $"a sound \"{sound.Sound}\" the sound bank does not have",
                _ => "",
            };
            if (fault.Length > 0) faults.Add($"{where}: {fault} ({entry})");
        }
    }

    // A pickup rides on its car once taken: the ring that marks it on the field must not ride along.
    [Theory]
    [InlineData("Interectable/Shield", "Feedbacks/PickupPlayer")]
    [InlineData("Interectable/Shield", "Feedbacks/PickupAI")]
    [InlineData("Interectable/Ram", "Feedbacks/Pickup")]
    [InlineData("Interectable/Turret", "Feedbacks/Pickup")]
    public void Taking_a_pickup_puts_out_its_ground_ring(string path, string feedback)
    {
        var pickup = Objects.Instantiate(Templates.Load(path));
        _world.Host.Step();
        var ring = pickup.Transform.Find("Glow")!.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!;
        // The ring must be lit first, or the final check would also pass for a ring that was never
        // on.
        Assert.True(ring.Enabled);

        // Plays the sequence directly rather than through a collision, so the test depends on the
        // template's entries and not on how a pickup is collected.
        pickup.Transform.Find(feedback)!.SceneObject.GetComponent<FeedbackPlayer>()!.Play();
        _world.Host.Step();
        Assert.False(ring.Enabled);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_burnout_squats_the_body_and_leans_it_out_of_the_turn_and_letting_go_levels_it(float turn)
    {
        var car = Objects.Instantiate(Templates.Load("Cars/Skins/Titan"));
        _world.Host.Step();
        var effects = car.GetComponent<CarEffects>()!;
        var body = car.Transform.Find("Model")!;

        effects.PlayFeedbacks(CarEffects.Feedbacks.BURNOUT);
        // Both signs of turn are tried, so a lean that goes the same way whatever the turn fails
        // one case.
        effects.SetBurnoutPower(1f, turn);
        _world.Host.RunSeconds(0.4f);
        var lean = Signed(body.LocalEulerAngles);
        Assert.True(lean.X < -2f, "no squat: " + lean);
        // The lean needs both size and direction: with turn 1, a Z of 4 degrees passes, while 2 or
        // -4 fails.
        Assert.True(MathF.Abs(lean.Z) > 3f && MathF.Sign(lean.Z) == MathF.Sign(turn), "no outward lean: " + lean);

        effects.StopFeedbacks(CarEffects.Feedbacks.BURNOUT);
        _world.Host.RunSeconds(0.6f);
        var level = Signed(body.LocalEulerAngles);
        Assert.True(MathF.Abs(level.X) < 0.5f && MathF.Abs(level.Z) < 0.5f, "still tilted: " + level);
    }

    /// <summary>
    /// Small negative tilts can be reported as angles just below 360, which would defeat the sign
    /// and size checks. Wrap turns 357 into -3 and leaves 180 as it is; one subtraction is enough
    /// for angles from 0 to 360.
    /// </summary>
    static Vector3 Signed(Vector3 euler) => new(Wrap(euler.X), Wrap(euler.Y), Wrap(euler.Z));
    static float Wrap(float a) => a > 180f ? a - 360f : a;

    [Theory]
    [InlineData(CarEffects.Feedbacks.HIT, "Effects/Hit")]
    [InlineData(CarEffects.Feedbacks.PLAYER_HIT, "Effects/PlayerHit")]
    public void A_hit_on_a_shipped_car_throws_sparks_at_the_contact_point(CarEffects.Feedbacks kind, string effect)
    {
        var car = Objects.Instantiate(Templates.Load("Cars/Skins/Comet"));
        // The car stands off the origin and the contact point off the car, so sparks left at the
        // car, or placed by reading the point as a local offset, would not match.
        car.Transform.Position = new Vector3(3, 0, 2);
        _world.Host.Step();
        var point = new Vector3(3.4f, 0.4f, 2.9f);

        car.GetComponent<CarEffects>()!.PlayFeedbacks(kind, point);
        _world.Host.Step();

        var sparks = car.Transform.Find(effect)!.SceneObject.GetComponent<Engine.Rendering.ParticleEmitter>()!;
        Assert.Equal(point, sparks.Transform.Position);
        Assert.True(sparks.ParticleCount > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rammed_zombie_s_bones_fly_away_from_the_hit_and_a_killed_one_s_stay(bool rammed)
    {
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        // A box one unit high centred at -0.5 puts the top of the ground at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var zombie = Assets.Create<SimpleZombie>("Objects/Zombies/Zombie");
        // These steps come before the positions are recorded, so movement during start-up does not
        // count against the bones.
        _world.Host.Step(5);
        // The zombie's own root body is left out, so only the bones are measured. The check for an
        // empty list matters because the loop at the end would pass with nothing to test.
        var bones = zombie.GetComponentsInChildren<Rigidbody>(true).Where(b => b.SceneObject != zombie.SceneObject).ToArray();
        Assert.NotEmpty(bones);
        var before = bones.Select(b => b.Transform.Position).ToArray();

        // The ram passes a vector of 6 along +X and a point one unit to the -X side, so the bones
        // are expected to travel towards +X, by over 0.4 in 0.2 seconds. The plain kill passes no
        // vector, and its bones must stay within 0.01 in any direction.
        if (rammed) zombie.TakeDamage(new DamageInfo(0f, null, new Vector3(6, 0, 0), zombie.Transform.Position - Vector3.UnitX, false));
        else zombie.Kill();
        _world.Host.RunSeconds(0.2f);

        for (int i = 0; i < bones.Length; i++)
        {
            var moved = bones[i].Transform.Position - before[i];
            if (rammed) Assert.True(moved.X > 0.4f, $"{bones[i].SceneObject.Name} moved {moved}");
            else Assert.True(moved.Length() < 0.01f, $"{bones[i].SceneObject.Name} moved {moved}");
        }
    }
}
