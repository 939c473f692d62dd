/// <summary>An analytics adapter behind <see cref="ProductStatistics"/>.</summary>
public interface IProductSDK
{
    /// <summary>
    /// ProductStatistics.Init calls this straight after it installs the adapter, ahead of the
    /// events it then forwards.
    /// </summary>
    void Init();
    /// <summary>
    /// The progression text arrives already formatted, for example "Level_007" for level 7.
    /// </summary>
    void AddProgressionEvent(EnumProductProgressStatus status, string progression);
    void AddResourcesEvent(EnumProductResourcesFlow flow, string currency, float amount, string itemType, string itemId);
    void AddAdEvent(EnumProductAdAction adAction, EnumProductAdType adType, string adSdkName, string adPlacement);
}

/// <summary>The adapter before start-up installs a real one: does nothing.</summary>
public sealed class NullProductSDK : IProductSDK
{
    /// <summary>
    /// The empty bodies let ProductStatistics forward events before its Init without a null check;
    /// such events are dropped, not queued.
    /// </summary>
    public void Init() { }
    public void AddProgressionEvent(EnumProductProgressStatus status, string progression) { }
    public void AddResourcesEvent(EnumProductResourcesFlow flow, string currency, float amount, string itemType, string itemId) { }
    public void AddAdEvent(EnumProductAdAction adAction, EnumProductAdType adType, string adSdkName, string adPlacement) { }
}
