using Zentrova.Autogen;
using Zentrova.Config;

/// <summary>Builds the shop of a market section over its configuration record.</summary>
public static class ShopFactory
{
    public static BaseShop CreateShop(uint confId) => CreateShop(G.Store, confId);

    /// <summary>A shop over the record with that id, which must be a shop record.</summary>
    internal static BaseShop CreateShop(Configs store, uint confId)
    {
        var conf = store.Get<ConfBase>(confId);
        if (conf is ConfBaseShop shop) return new BaseShop(shop);
        throw new Exception("Doesn't have shop for config " + conf.GetType().FullName);
    }
}
