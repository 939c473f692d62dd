/*
 * Exercises tweens whose path is more than a straight blend: jumps, full turns, shakes, punches
 * and the UI variants. Each test starts tweens on fresh objects, advances the headless host by
 * whole frames and compares the object's state with hand-computed values. Time moves solely
 * through Step, so results don't depend on the machine's speed.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class ShapedTweenTests : IDisposable
{
    /// <summary>
    /// With 0.1 s a frame, Step(5) is the midpoint of a one-second tween and ten steps are its end.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The values fit 4f(1 - f), with f the fraction of the current hop. For e = 0.25 and one jump
    /// that is 4 * 0.25 * 0.75 = 0.75; with two jumps f is 0.5, the peak. Whole hops land on 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1, 0.75f)]
    [InlineData(0.5f, 1, 1f)]
    [InlineData(0.25f, 2, 1f)]
    [InlineData(0.5f, 2, 0f)]
    [InlineData(1f, 3, 0f)]
    public void JumpArcs(float e, int jumps, float height) => Assert.Equal(height, JumpTweener.Arc(e, jumps), 4);

    [Fact]
    public void JumpPeaksHalfwayAndLandsOnTheEndPoint()
    {
        var t = new SceneObject("j").Transform;
        t.JumpTo(new Vector3(4, 2, 0), 3f, 1, 1f);
        _host.Step(5);
        // Halfway along the straight line is (2, 1), and the jump's full height of 3 is added to
        // y.
        Assert.Equal(new Vector3(2, 1 + 3, 0), t.Position);
        _host.Step(5);
        Assert.Equal(new Vector3(4, 2, 0), t.Position);
    }

    [Fact]
    public void RotateByTurnsBeyond360()
    {
        // Start and end of a 360 degree turn are the same rotation, so blending between the two
        // quaternions would not move at all; the 180 at half time shows that the angle itself is
        // tweened.
        var t = new SceneObject("r").Transform;
        t.RotateBy(Mathx.Forward, 360f, 1f);
        _host.Step(5);
        Assert.Equal(180f, t.LocalEulerAngles.Z, 2);
        _host.Step(5);
        Assert.True(Mathx.Angle(t.LocalRotation, Quaternion.Identity) < 0.1f);
    }

    /// <summary>
    /// Run performs one complete shake from a given seed and returns the first four positions, so
    /// runs can be compared.
    /// </summary>
    [Fact]
    public void ShakeIsSeededBoundedFadesAndReturns()
    {
        Vector3[] Run(int seed)
        {
            // Seeding must come before ShakePosition, so that its random draws start from a known
            // state.
            Rng.InitState(seed);
            var t = new SceneObject("s").Transform;
            t.LocalPosition = new Vector3(1, 1, 1);
            var shake = t.ShakePosition(0.5f, new Vector3(20, 0, 0), 15, 90f, false, true);
            var seen = new List<Vector3>();
            for (int i = 0; i < 4; i++) { _host.Step(); seen.Add(t.LocalPosition); }
            // Four frames have passed; two more go beyond the 0.5 s duration, after which the
            // start position must be back exactly.
            _host.Step(2);
            Assert.Equal(new Vector3(1, 1, 1), t.LocalPosition);
            var points = shake.Points;
            // The first and last points are skipped, since the bound applies to the offsets
            // between them. With 8 points, the limit falls from 20 * 6/6 = 20 at i = 1 to 20 * 1/6
            // = 3.33 at i = 6. Y stays 0 because its strength is 0.
            for (int i = 1; i < points.Count - 1; i++)
            {
                Assert.Equal(0f, points[i].Y);
                Assert.True(MathF.Abs(points[i].X) <= 20f * (points.Count - 1 - i) / (points.Count - 2) + 1e-3f);
            }
            return seen.ToArray();
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        // Guards against a shake that passes the bounds by hardly moving.
        Assert.Contains(a, p => MathF.Abs(p.X - 1) > 1f);
    }

    [Fact]
    public void PunchScaleReturnsToTheStart()
    {
        var t = new SceneObject("p").Transform;
        t.PunchScale(new Vector3(0.5f), 0.4f, 10, 1f);
        _host.Step();
        Assert.NotEqual(Vector3.One, t.LocalScale);
        _host.Step(4);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void UiTweensDriveFillsColoursFadesAndAnchoredPlaces()
    {
        var obj = new SceneObject("ui");
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();
        image.FillAmount = 0.2f;
        image.FillTo(1f, 1f);
        image.ColorTo(new Color(0f, 0f, 1f, 1f), 1f);
        group.FadeTo(0f, 1f);
        var move = obj.GetComponent<RectTransform>()!.AnchorMoveTo(new Vector2(10, 0), 1f);
        _host.Step(5);
        // Half of the second has passed: 0.2 + 0.8 * 0.5 = 0.6 for the fill, while red and alpha
        // drop from 1 to 0.5.
        Assert.Equal(0.6f, image.FillAmount, 3);
        Assert.Equal(0.5f, image.Color.R, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(5f, obj.GetComponent<RectTransform>()!.AnchoredPosition.X, 3);

        var text = new SceneObject("t").AddComponent<Text>();
        text.Color = new Color(1f, 0f, 0f, 1f);
        text.FadeTo(0f, 0.2f);
        _host.Step(2);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), text.Color);

        var tile = RectTransform.Create("tile", null);
        tile.AnchoredPosition = new Vector2(3, 4);
        var shake = tile.ShakeAnchorPosition(0.5f, new Vector2(20, 0), 15);
        // Tracks the largest offset seen on any update, because a single sampled frame might
        // happen to lie near the start.
        float far = 0f;
        shake.OnUpdated(() => far = MathF.Max(far, MathF.Abs(tile.AnchoredPosition.X - 3)));
        _host.Step(2);
        Assert.Equal(4f, tile.AnchoredPosition.Y);
        _host.Step(3);
        // The shake must visibly move the tile, yet stay within its strength of 20.
        Assert.InRange(far, 1f, 20f);
        Assert.Equal(new Vector2(3, 4), tile.AnchoredPosition);

        EngineObject.Destroy(obj);
        _host.Step();
        Assert.False(move.IsActive);
    }
}
