/*
 * Drives turn-taking tests with real cars on a headless host. Spawn puts cars into the shared car
 * world and remembers them; Manager then turns that list into a container and a turn keeper whose
 * human controls read the one drag panel. Step and RunUntil advance the host and the keeper
 * together. Sound is static state, so Dispose resets it before the car world goes.
 */
using System.Numerics;
using CarCombat.Tests.Gameplay.Car;
using Engine;
using Engine.UI;

namespace CarCombat.Tests.Gameplay.Control;

/// <summary>Cars on the ground of a headless host, a drag panel without a camera and a sound bank with the aim loop.</summary>
sealed class TurnWorld : IDisposable
{
    public readonly CarWorld Cars = new();
    public readonly ControlPanel Panel;
    readonly List<Character> _all = new();

    public TurnWorld(float maxLength = 100f)
    {
        // The clip list is filled while the object is inactive, so whatever runs on activation
        // already finds the aiming clip.
        Sound.Init(static () =>
        {
            var obj = new SceneObject("SoundsManager");
            obj.SetActive(false);
            var bank = obj.AddComponent<SoundsManager>();
            bank.sounds = new[] { new SoundClip { name = HumanControl.AimingSound } };
            obj.SetActive(true);
            return bank;
        });
        var panelObject = new SceneObject("Panel");
        panelObject.AddComponent<RectTransform>();
        Panel = panelObject.AddComponent<ControlPanel>();
        Panel.MaxLength = maxLength;
        var stick = RectTransform.Create("Stick", panelObject.Transform);
        var knob = RectTransform.Create("Knob", stick.Transform);
        Panel.SetJoystick(stick, knob);
    }

    public Character Spawn(float x, ControlType type)
    {
        var car = Cars.Spawn(new Vector3(x, 0.3f, 0), type: type);
        _all.Add(car);
        return car;
    }

    public ControlQueueManager Manager(out CharactersContainer container)
    {
        // ToArray takes a snapshot: a car spawned after this call is not in the container, so
        // spawn every car first.
        container = new CharactersContainer(_all.ToArray());
        return new ControlQueueManager(container, () => new HumanControl(null, Panel));
    }

    /// <summary>Runs frames, ticking the turn keeper each frame, until the condition holds or the time runs out.</summary>
    public bool RunUntil(ControlQueueManager manager, Func<bool> done, float seconds)
    {
        // Rounds up to whole frames: 0.05 s at a frame time of 0.02 runs 3. The condition is also
        // tested once after the last frame, so zero seconds still gives one check.
        int frames = (int)MathF.Ceiling(seconds / Cars.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Step(manager, 1);
        }
        return done();
    }

    public void Step(ControlQueueManager manager, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Cars.Host.Step(1);
            manager.Tick(Cars.Host.FrameTime);
        }
    }

    public void Dispose()
    {
        Sound.Reset();
        Cars.Dispose();
    }
}
