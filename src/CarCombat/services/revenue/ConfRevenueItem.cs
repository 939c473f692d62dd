/// <summary>One revenue figure: a country key ("US", or "#N/A" for unknown), a placement ("full", "rewarded_video", "banner").</summary>
public sealed class ConfRevenueItem
{
    public string country;
    public string placement;
    public float revenue;

    public ConfRevenueItem(string country, string placement, float revenue)
    {
        this.country = country;
        this.placement = placement;
        this.revenue = revenue;
    }
}
