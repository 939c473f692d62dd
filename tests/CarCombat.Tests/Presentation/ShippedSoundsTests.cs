/*
 * Holds the shipped sound files to the recipes they are rendered from, and checks that the sound
 * bank and the time controller load from their templates. The recipe tests call the SoundSynth
 * tool directly and compare its output with the files in the repository. The last test goes
 * through the static Sound and TimeManager classes, which Dispose resets so that nothing carries
 * over.
 */
using Engine;
using Engine.Hosting;
using CarCombat.Tests.Player;

namespace CarCombat.Tests.Presentation;

/// <summary>The shipped bank and time controller load from their templates, and the sounds are what the recipes make.</summary>
public sealed class ShippedSoundsTests : IDisposable
{
    static readonly string Root = ContentTools.RepoRoot.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("Repository root not found");

    /// <summary>
    /// The rendered recipes must match this list in number, and each name must be in the bank, so a
    /// new sound has to be added here as well.
    /// </summary>
    public static readonly string[] GameSounds =
    {
        "bgrMenu", "bgrLevel", "Win", "Aiming", "TakeShield", "ShieldIdle", "ShieldDestroy", "TakeTaran",
        "GunPickedUp", "MineExplosion", "CoinPickup", "CarHit", "CarExplode", "TurretShot", "ZombieSplat",
    };

    readonly PlayerWorld _world = new();
    readonly HeadlessHost _host = new();

    public ShippedSoundsTests() => Resources.SetRoot(Path.Combine(Root, "assets"));

    public void Dispose()
    {
        Resources.SetRoot(null);
        Sound.Reset();
        TimeManager.Reset();
        _host.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Every_shipped_sound_is_the_rendering_of_its_recipe()
    {
        var rendered = SoundSynth.Program.RenderAll(Path.Combine(Root, SoundSynth.Program.ContentDir));
        Assert.Equal(GameSounds.Length, rendered.Count);
        // Compares whole files byte by byte: after a recipe or the synthesizer changes, the WAV
        // files must be rendered again.
        foreach (var (name, wav) in rendered)
            Assert.True(wav.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Root, SoundSynth.Program.OutputDir, name + ".wav"))), name);
    }

    [Fact]
    public void Every_sound_peaks_at_its_recipe_volume_and_loops_join_without_a_click()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Root, SoundSynth.Program.ContentDir), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var recipe = SoundSynth.Recipe.Parse(name, File.ReadAllText(file));
            var samples = SoundSynth.Synth.Render(recipe);
            int peak = 0, largestStep = 0;
            for (int i = 0; i < samples.Length; i++)
            {
                // Widened to int first, since Math.Abs on a short throws for -32768.
                peak = Math.Max(peak, Math.Abs((int)samples[i]));
                if (i > 0) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
            }
            // A volume of 0.5 asks for 16383.5, so a peak of 16383 or 16384 passes.
            Assert.True(Math.Abs(peak - recipe.Volume * short.MaxValue) <= 1, name + " peak " + peak);
            if (recipe.Loop)
                Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, name + " clicks where it loops");
        }
    }

    /// <summary>
    /// Digits in quotes are a case of their own, because .NET enum parsing accepts numeric text
    /// even when no member has that value.
    /// </summary>
    [Theory]
    [InlineData("\"sinus\"")]
    [InlineData("\"9\"")]
    public void A_recipe_with_an_unknown_wave_names_its_place(string wave)
    {
        var e = Assert.Throws<FormatException>(() => SoundSynth.Recipe.Parse("Beep", "{ \"voices\": [ { \"wave\": " + wave + " } ] }"));
        Assert.StartsWith("Beep voice 0: unknown wave", e.Message);
    }

    [Fact]
    public void The_bank_and_the_controller_come_from_their_templates()
    {
        Sound.Init();
        TimeManager.Init();

        foreach (var name in GameSounds)
        {
            Assert.NotNull(Sound.Bank!.Find(name)!.clip);
            Sound.Play(name);
            Assert.True(Sound.IsPlaying(name), name);
        }
        Assert.True(EngineLoop.Current.Scenes.IsKept(Sound.Bank!.SceneObject));
        Assert.True(EngineLoop.Current.Scenes.IsKept(TimeManager.Controller!.SceneObject));
        TimeManager.FreezeTime();
        _host.RunSeconds(1f);
        // Frozen time still creeps at 0.001 instead of stopping at zero.
        Assert.Equal(0.001f, Time.TimeScale);
    }
}
