/*
 * Places two item preview stages in one headless host and checks through their cameras that
 * neither has the other in view, and that a destroyed stage's position is given to the next one.
 */
using System.Numerics;
using CarCombat.Tests.Foundation;
using Engine;
using Engine.Hosting;

namespace CarCombat.Tests.UI.Shop;

public sealed class PreviewStageTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public PreviewStageTests()
    {
        Resources.SetRoot(ResourceFixture.RepoAssets);
        Templates.DefineLayersFromResources();
    }

    public void Dispose()
    {
        _host.Dispose();
        Resources.SetRoot(null);
    }

    // The shop keeps its stage while the item popup shows its own: neither camera may see the other's model.
    [Fact]
    public void Two_live_stages_stand_apart_and_a_freed_slot_is_taken_again()
    {
        var shop = Assets.Create<ItemPreviewContainer>(MarketUI.PreviewContainerPath);
        var popup = Assets.Create<ItemPreviewContainer>(ItemRewardWindow.PreviewContainerPath);
        _host.Step();
        foreach (var (stage, other) in new[] { (shop, popup), (popup, shop) })
        {
            var p = stage.PreviewCamera!.WorldToViewportPoint(other.Transform.Position);
            // A stage passes when the other lies behind its camera or more than half a viewport
            // outside the frame. At positive depth, X 1.2 with Y 0.5 still fails, which leaves
            // room for the model's width around its centre.
            Assert.False(p.Z > 0f && p.X is > -0.5f and < 1.5f && p.Y is > -0.5f and < 1.5f, $"{stage} sees the other stage at {p}");
        }

        var popupPlace = popup.Transform.Position;
        EngineObject.Destroy(popup.SceneObject);
        // The step lets the destroy finish before the next stage asks for a place.
        _host.Step();
        var again = Assets.Create<ItemPreviewContainer>(ItemRewardWindow.PreviewContainerPath);
        Assert.Equal(popupPlace, again.Transform.Position);
        Assert.NotEqual(shop.Transform.Position, again.Transform.Position);
    }
}
