/*
 * Checks when the host counts as resting, that is, when nothing on screen is moving toward an end.
 * The table test builds one kind of activity, runs three seconds and compares Resting with the
 * expected value. The other test starts from rest each time and checks that input or a newly shown
 * object ends the rest within one step.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Hosting;

/// <summary>What keeps a screen awake: things moving toward an end do, endless loops and things at rest do not.</summary>
public sealed class RestWatchTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    sealed class Counter : Component
    {
        public bool Changing;
        int _frames;
        /// <summary>
        /// Assigns the content in each update in both modes: with a counter the string differs
        /// every frame, without it an equal string is set again, which must not count as a change.
        /// </summary>
        protected internal override void OnUpdate() => GetComponent<Text>()!.Content = Changing ? (++_frames).ToString() : "same";
    }

    static Animator Animated(bool loop)
    {
        var animator = new SceneObject("animated").AddComponent<Animator>();
        // With three dollar signs only triple braces insert a value, so the braces of the JSON
        // stay plain text. The curve lasts 10 s, so the clip that ends is still playing when the 3
        // s run is over.
        animator.Controller = AnimatorController.FromJson($$$"""
            {"default": "Play", "states": [{"name": "Play", "clip": {"loop": {{{(loop ? "true" : "false")}}},
              "curves": [{"property": "ScaleX", "keys": [[0, 0], [10, 1]]}]}}]}
            """);
        return animator;
    }

    static ParticleEmitter Emitter(bool looping)
    {
        var e = new SceneObject("fx").AddComponent<ParticleEmitter>();
        // The emitter that does not loop stops after 1 s, but its particles live for 100 s, so
        // they are what keeps the screen awake at 3 s.
        e.StartLifetime = new Vector2(100, 100);
        e.Looping = looping;
        e.Duration = 1f;
        e.Emission.RateOverTime = 10f;
        return e;
    }

    static void Body(float speed)
    {
        var body = new SceneObject("body");
        body.AddComponent<BoxCollider>();
        var rb = body.AddComponent<Rigidbody>();
        // Without gravity or drag the body keeps the given speed: at 1 it is still moving after 3
        // s, and at 0 nothing sets it going.
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.Velocity = new Vector3(speed, 0, 0);
    }

    static void Text(bool changing)
    {
        var obj = new SceneObject("text");
        obj.AddComponent<Text>();
        obj.AddComponent<Counter>().Changing = changing;
    }

    /// <summary>
    /// The second value is what Resting should be after the run: true for endless loops and for
    /// things at rest.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "nothing", true },
        { "tween that ends", false },
        { "endless tween", true },
        { "clip that ends", false },
        { "looping clip", true },
        { "particles of an emitter that stops", false },
        { "endless emitter", true },
        { "moving body", false },
        { "body at rest", true },
        { "text given new content", false },
        { "text given the same content", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_moves_toward_an_end_keeps_the_screen_awake(string what, bool still)
    {
        float value = 0f;
        // The "nothing" row has no case here on purpose of the table: it runs the empty host as a
        // baseline. The tween that ends takes 10 s and so outlasts the run, while -1 loops make
        // the other endless.
        switch (what)
        {
            case "tween that ends": Tweens.To(() => value, x => value = x, 1f, 10f); break;
            case "endless tween": Tweens.To(() => value, x => value = x, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo); break;
            case "clip that ends": Animated(loop: false); break;
            case "looping clip": Animated(loop: true); break;
            case "particles of an emitter that stops": Emitter(looping: false); break;
            case "endless emitter": Emitter(looping: true); break;
            case "moving body": Body(1f); break;
            case "body at rest": Body(0f); break;
            case "text given new content": Text(changing: true); break;
            case "text given the same content": Text(changing: false); break;
        }
        _host.RunSeconds(3f);
        Assert.Equal(still, _host.Resting);
    }

    [Fact]
    public void A_still_screen_wakes_in_the_frame_of_a_press_a_key_or_an_object_shown()
    {
        var shown = new SceneObject("shown");
        shown.SetActive(false);
        // Steps until the host rests and fails after 300 frames. Each check below needs this
        // first, or a leftover wake from the previous one could pass for a new one.
        void Still() => Assert.True(_host.RunUntil(() => _host.Resting, 300));
        Still();
        _host.PointerDown(new Vector2(10, 10));
        _host.Step();
        Assert.False(_host.Resting);
        _host.PointerUp();
        Still();
        _host.KeyDown(Key.Space);
        _host.Step();
        Assert.False(_host.Resting);
        _host.KeyUp(Key.Space);
        Still();
        // The object was created and hidden before the first rest, so the only change in this
        // frame is that it is shown.
        shown.SetActive(true);
        _host.Step();
        Assert.False(_host.Resting);
    }
}
