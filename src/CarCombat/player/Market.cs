using Zentrova.Autogen;
using Zentrova.Config;

/// <summary>
/// The catalogue of things for sale, one shop per section, built over the shared configuration records.
/// It keeps no state of its own, so it is simply rebuilt whenever the shop opens.
/// </summary>
public class Market
{
    readonly ConfBaseMarket _conf;
    readonly List<MarketSection> _sections;
    readonly Configs _store;

    public Market(string confPath) : this(G.Store, confPath) { }

    public Market(uint confId) : this(G.Store, confId) { }

    internal Market(Configs store, string confPath) : this(store, store.Get<ConfBaseMarket>(confPath)) { }

    internal Market(Configs store, uint confId) : this(store, store.Get<ConfBaseMarket>(confId)) { }

    Market(Configs store, ConfBaseMarket conf)
    {
        _store = store;
        _conf = conf;
        _sections = new List<MarketSection>(conf.sections.Count);
        InitShops();
    }

    public IReadOnlyList<MarketSection> Sections => _sections;
    public bool ConfirmationForPurchase => _conf.needPurchaseConfirmation;

    public void InitShops()
    {
        foreach (var section in _conf.sections)
            _sections.Add(new MarketSection(_store, section));
    }

    public class MarketSection
    {
        public string PreviewPath { get; }
        public BaseShop Shop { get; }

        public MarketSection(ConfBaseMarketSection conf) : this(G.Store, conf) { }

        internal MarketSection(Configs store, ConfBaseMarketSection conf)
        {
            PreviewPath = conf.previewPath;
            Shop = ShopFactory.CreateShop(store, conf.shopProto);
        }
    }
}
