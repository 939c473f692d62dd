/*
 * Creates a section object from the template and parents it, then runs Init before SetShop; a null
 * shop throws before anything has been created.
 */
using Engine;

/// <summary>Builds the view of one market section.</summary>
public static class MarketSectionFactory
{
    public static BaseMarketSectionUI CreateSection(BaseShop? shop, Transform parent)
    {
        if (shop is null) throw new Exception("Doesn't have shop for config ");
        var obj = Assets.Create<SceneObject>(BaseMarketSectionUI.SectionTemplate);
        obj.Transform.SetParent(parent, false);
        var section = obj.AddComponent<BaseMarketSectionUI>();
        section.Init();
        section.SetShop(shop);
        return section;
    }
}
