/*
 * Reads the InternetChecker beside it on each physics step and requests adverts once per return of
 * the network. An offline step arms the request by clearing a flag; the first online step after it
 * sets the flag and sends.
 */
using Engine;
using Engine.Platform;

namespace Pelloq.Internal.Scripts;

public interface IMediationAdManager
{
    void RequestAllAds();
}

/// <summary>Asks the mediation manager beside it for all adverts again once the network comes back after a loss.</summary>
public sealed class DisconnectionAdRequester : Component
{
    /// <summary>
    /// Starts true so that nothing is requested until an offline step clears it. InternetChecker
    /// begins as offline, so its first successful probe normally counts as a return too.
    /// </summary>
    public bool IsAdWasRequestedAfterDisconnect = true;
    InternetChecker? internetChecker;
    bool isConnectAfterDisconnect;
    IMediationAdManager? currentMediationAdManager;

    public bool IsConnectAfterDisconnect => isConnectAfterDisconnect;

    protected override void OnStart()
    {
        internetChecker = GetComponent<InternetChecker>();
        currentMediationAdManager = GetComponent<IMediationAdManager>();
    }

    protected override void OnFixedUpdate()
    {
        if (internetChecker is null) return;
        if (!internetChecker.IsInternetAvilable)
        {
            isConnectAfterDisconnect = false;
            IsAdWasRequestedAfterDisconnect = false;
            return;
        }
        isConnectAfterDisconnect = true;
        if (IsAdWasRequestedAfterDisconnect) return;
        PlatformLog.Info("Ads was requested after network connect");
        // Set before the call, so a missing or throwing manager does not cause a repeat on the
        // next step.
        IsAdWasRequestedAfterDisconnect = true;
        currentMediationAdManager?.RequestAllAds();
    }
}
