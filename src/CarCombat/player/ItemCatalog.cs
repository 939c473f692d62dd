using Zentrova.Autogen;
using Zentrova.Config;

/// <summary>
/// The configuration store that inventory entries look their item records up in. The application root
/// hands its store over at start-up, before the save is loaded.
/// </summary>
public static class ItemCatalog
{
    public static Configs? Store { get; set; }

    static Configs Require() =>
        Store ?? throw new InvalidOperationException("ItemCatalog: no configuration store is set.");

    /// <summary>The item record; an id that is no item fails with the store's "Invalid config: {0}".</summary>
    public static ConfInventoryItem Get(uint id) => Require().Get<ConfInventoryItem>(id);

    /// <summary>The item record, or none when the configuration does not know the id.</summary>
    public static ConfInventoryItem? Find(uint id) => Require().Find<ConfInventoryItem>(id);
}
