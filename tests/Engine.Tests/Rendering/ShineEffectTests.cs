using System.Numerics;
using Engine.Rendering;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class ShineEffectTests : UiFixture
{
    readonly ShineEffect _shine;

    public ShineEffectTests()
    {
        Host.FrameTime = 0.1f;
        var button = Rect("Button", null, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 40));
        With<Image>(button);
        _shine = With<ShineEffect>(button);
        _shine.Duration = 1f;
        _shine.Delay = 1f;
        _shine.Width = 0.2f;
    }

    // The band's quads after the image's own one, with every corner inside the image's rectangle (50..150, 80..120).
    int BandQuads()
    {
        Host.Step(0);
        var list = Canvas.DrawList;
        for (int i = 1; i < list.Count; i++)
        {
            ref readonly var q = ref list[i];
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True(p.X >= 50f - 1e-3f && p.X <= 150f + 1e-3f && p.Y >= 80f - 1e-3f && p.Y <= 120f + 1e-3f, $"{p} outside the image");
        }
        return list.Count - 1;
    }

    [Fact]
    public void SweepsAcrossTheImageThenWaitsAndLoopsInRealTime()
    {
        Assert.False(_shine.IsPlaying);
        Host.Step(3);
        Assert.Equal(0, BandQuads());

        Time.TimeScale = 0f; // a frozen game does not stop the interface
        _shine.Play();
        Host.Step(5);
        Assert.True(_shine.IsPlaying);
        Assert.Equal(0.5f, _shine.Progress, 3);
        Assert.True(BandQuads() > 0);

        Host.Step(7); // 1.2 s: past the sweep, waiting
        Assert.Equal(0, BandQuads());
        Host.Step(10); // 2.2 s: the next sweep is on its way
        Assert.True(_shine.IsPlaying);
        Assert.True(BandQuads() > 0);

        _shine.Loop = false;
        Host.Step(20);
        Assert.False(_shine.IsPlaying);
        Assert.Equal(0, BandQuads());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopAndPlayCarryOnOrStartAgain(bool reset)
    {
        _shine.Play();
        Host.Step(4);
        _shine.Stop(reset);
        Host.Step(3);
        Assert.False(_shine.IsPlaying);
        Assert.Equal(reset ? 0f : 0.4f, _shine.Progress, 3);
        Assert.Equal(reset, BandQuads() == 0); // stopped without a reset, the band stays where it was

        _shine.Play(reset);
        Host.Step(2);
        Assert.Equal(reset ? 0.2f : 0.6f, _shine.Progress, 3);
    }
}
