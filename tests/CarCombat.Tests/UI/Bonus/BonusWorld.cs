/*
 * Provides the base for the bonus window tests: a window world with a fresh inventory and an
 * advert adapter that the test controls. The constructor starts the player world, resets the
 * static Ads class and writes the fake adapter into its private fields, which skips the normal
 * start of the adverts. A test then sets Ready, presses a button and calls Grant or Fail to end
 * the advert. Ads and the time scale are static, so Dispose puts them back before the worlds are
 * taken down.
 */
using System.Reflection;
using CarCombat.Tests.Player;
using Engine;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Bonus;

/// <summary>An advert adapter whose readiness the test sets; a shown advert waits for <see cref="Grant"/>.</summary>
sealed class FakeAds : IAdsSDK
{
    public bool Ready;
    public int Shown;
    public string? BannerUnit => null;
    public string? InterstitialUnit => null;
    public string? RewardUnit => null;
    public string? SdkKey => null;
    public void Init(Action callback) => callback();
    public bool HasRewardVideo() => Ready;
    public bool HasInterstitialVideo() => false;
    public void ShowBanner() { }
    public void ShowInterstitial() { }
    public void ShowReward() => Shown++;
    /// <summary>
    /// Runs the reward callback held by Ads at that moment; with none set the call throws, so an
    /// advert must be asked for first.
    /// </summary>
    public void Grant() => Ads.GetReward!();
    public void Fail() => Ads.GetFail!();
}

/// <summary>The window world with a fresh player inventory and a scriptable advert adapter.</summary>
public class BonusWorld : WindowsWorld
{
    readonly PlayerWorld _player = new();
    internal readonly FakeAds AdsSdk = new();

    protected BonusWorld()
    {
        _player.StartUp();
        // The reset comes before the two writes, as it would otherwise undo them.
        Ads.Reset();
        SetAds("_sdk", AdsSdk);
        SetAds("_isInitialized", true);
    }

    static void SetAds(string field, object value) =>
        typeof(Ads).GetField(field, BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, value);

    protected static uint Coins => Save.Inventory.GetConsumableItemAmount(EnumConsumable.COIN);

    protected static uint Keys => Save.Inventory.GetConsumableItemAmount(EnumConsumable.KEY);

    /// <summary>
    /// Walks up the base types, because reflection on a derived type does not return private fields
    /// declared by its bases. A name found nowhere throws, so a renamed field fails loudly.
    /// </summary>
    protected static T Field<T>(object owner, string name)
    {
        for (var t = owner.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.NonPublic | BindingFlags.Instance);
            if (f is not null) return (T)f.GetValue(owner)!;
        }
        throw new MissingFieldException(owner.GetType().Name, name);
    }

    protected static void SetField(object owner, string name, object value)
    {
        for (var t = owner.GetType(); t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.NonPublic | BindingFlags.Instance);
            if (f is null) continue;
            f.SetValue(owner, value);
            return;
        }
        throw new MissingFieldException(owner.GetType().Name, name);
    }

    protected static void Press(Engine.UI.Button button) => button.Press();

    public override void Dispose()
    {
        // A test may have frozen time, and the scale would carry over into the next one.
        Engine.Time.TimeScale = 1f;
        Ads.Reset();
        _player.Dispose();
        base.Dispose();
    }
}
