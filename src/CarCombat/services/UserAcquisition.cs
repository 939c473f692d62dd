/// <summary>The user-acquisition facade; no attribution adapter is active.</summary>
public static class UserAcquisition
{
    /// <summary>
    /// Starts as an adapter with empty methods, so the calls below need no null check and are
    /// harmless before Init.
    /// </summary>
    static IUserAcquisitionSDK _sdk = new NullUserAcquisitionSDK();

    public static void Init() => _sdk.Init();

    public static void SendEvent(string eventName) => _sdk.SendEvent(eventName);

    /// <summary>
    /// Arguments go to the adapter unchecked and in the same order, so an adapter that uses them
    /// has to deal with empty strings or a zero quantity itself.
    /// </summary>
    public static void Transaction(string productId, string currencyCode, int quantity, double unitPrice,
        string transactionId, string receipt, string signature) =>
        _sdk.Transaction(productId, currencyCode, quantity, unitPrice, transactionId, receipt, signature);
}

/// <summary>
/// The contract an attribution adapter fulfils; UserAcquisition calls it directly, so an exception
/// thrown by an implementation reaches the game code that made the call.
/// </summary>
public interface IUserAcquisitionSDK
{
    void Init();
    void SendEvent(string eventName);
    void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature);
}

/// <summary>
/// Accepts each call and discards it, which lets the facade run with no attribution service behind
/// it.
/// </summary>
public sealed class NullUserAcquisitionSDK : IUserAcquisitionSDK
{
    public void Init() { }
    public void SendEvent(string eventName) { }
    public void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) { }
}

/// <summary>Adapter shape for the Tenjin attribution service; its library is absent.</summary>
public sealed class TenjinSDK : IUserAcquisitionSDK
{
    /// <summary>
    /// Empty like the null adapter's methods, so putting this class into the facade would still
    /// send nothing.
    /// </summary>
    public void Init() { }
    public void SendEvent(string eventName) { }
    public void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) { }
}
