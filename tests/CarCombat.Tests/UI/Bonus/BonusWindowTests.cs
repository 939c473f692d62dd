/*
 * Opens the offline and chests windows in the world built by BonusWorld, presses their buttons and
 * checks the coins and keys that result. Adverts are played by the fake adapter: a test sets its
 * readiness, presses the advert button and then grants the reward by hand. Resource events are
 * caught by a recorder that the constructor puts into a private static field of ProductStatistics,
 * so Dispose must reset that class before the next test. Windows close over several frames, so the
 * tests run the host until the window lookup returns null.
 */
using System.Reflection;
using Engine;
using Engine.UI;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Bonus;

sealed class RecordingStatistics : IProductSDK
{
    public readonly List<string> Resources = new();
    public void Init() { }
    public void AddProgressionEvent(EnumProductProgressStatus status, string progression) { }
    /// <summary>
    /// Flattens each event into one line, so a test can compare the whole call, including its order
    /// and count, with a single string.
    /// </summary>
    public void AddResourcesEvent(EnumProductResourcesFlow flow, string currency, float amount, string itemType, string itemId) =>
        Resources.Add($"{flow} {currency} {amount} {itemType} {itemId}");
    public void AddAdEvent(EnumProductAdAction adAction, EnumProductAdType adType, string adSdkName, string adPlacement) { }
}

public class BonusWindowTests : BonusWorld
{
    readonly RecordingStatistics _statistics = new();

    public BonusWindowTests() =>
        typeof(ProductStatistics).GetField("_sdk", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, _statistics);

    public override void Dispose()
    {
        ProductStatistics.Reset();
        base.Dispose();
    }

    static Button ButtonAt(Component root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void The_offline_window_pays_the_coins_times_the_multiplier_shown_and_closes()
    {
        AdsSdk.Ready = true;
        var window = Windows.GetOrCreateWindow<OfflineWindow>()!;
        window.Show(120);
        // The multiplier starts at 5 and drops with time; after 2.8 seconds it shows x3, so 120
        // coins must pay 360.
        Host.RunSeconds(2.8f);
        Press(ButtonAt(window, "Panel/SectionSlot/Section/RewardButton/Button"));
        AdsSdk.Grant();

        // A list with exactly one entry also proves that the payment was reported once.
        Assert.Equal(["SOURCES gold 360 offline 166039439"], _statistics.Resources);
        Assert.Equal(360u, Coins);
        Assert.True(Host.RunUntil(() => Windows.GetWindow<OfflineWindow>() is null, 300));
    }

    [Fact]
    public void The_offline_window_pays_once_on_skip()
    {
        var window = Windows.GetOrCreateWindow<OfflineWindow>()!;
        window.Show(75);
        // No advert is ready here, so the skip button is offered at once and the plain 75 coins
        // are paid.
        Press(ButtonAt(window, "Panel/SectionSlot/Section/Skip/Button"));
        Assert.Equal(75u, Coins);
        // A value outside the enum must throw instead of being taken as a skip or a reward.
        Assert.Throws<ArgumentOutOfRangeException>(() => window.OnRewardSectionResult((EnumRewardResult)7));
    }

    /// <summary>
    /// Adds the three keys before the window is shown, and hands back the generator so that tests
    /// can work out the expected prizes from its Rewards, which are indexed like the chests.
    /// </summary>
    ChestsWindow ShowChests(out List<ChestView> chests, out ChestsGenerator generator)
    {
        Save.Inventory.AddConsumableItem(EnumConsumable.KEY, 3);
        generator = new ChestsGenerator();
        var window = Windows.ShowWindow<ChestsWindow, ChestsGenerator>(generator);
        chests = new List<ChestView>(window.GetComponentsInChildren<ChestView>(true));
        return window;
    }

    [Fact]
    public void Three_keys_open_three_chests_and_the_claim_banks_their_prizes()
    {
        var window = ShowChests(out var chests, out var generator);
        Assert.Equal(9, chests.Count);
        Press(chests[0].Button!);
        // Pressing an open chest again must not use a key: five presses on four chests leave
        // exactly three chests open, and chest 5 is refused because the keys have run out.
        Press(chests[0].Button!);
        Press(chests[4].Button!);
        Press(chests[8].Button!);
        Press(chests[5].Button!);

        int sum = generator.Rewards[0] + generator.Rewards[4] + generator.Rewards[8];
        Assert.Equal(0u, Keys);
        Assert.Equal(sum, window.RewardCount);
        Assert.False(chests[5].IsOpen());
        Assert.Equal(generator.Rewards[4].ToString(), chests[4].PrizeText);

        // The claim button is looked at one frame after the last key has been spent.
        Host.Step();
        var claim = ButtonAt(window, "Panel/Buttons/ClaimButton");
        Assert.True(claim.SceneObject.ActiveInHierarchy);
        Press(claim);
        Assert.Equal((uint)sum, Coins);
        Assert.True(Host.RunUntil(() => Windows.GetWindow<ChestsWindow>() is null, 300));
        // Checked again after the close, because closing must not bank the prizes a second time.
        Assert.Equal((uint)sum, Coins);
    }

    [Fact]
    public void The_keys_advert_waits_for_readiness_grants_three_keys_and_banks_the_opened_prizes()
    {
        var window = ShowChests(out var chests, out var generator);
        // Spends all three keys, which brings the window to the state where it offers more keys
        // for an advert.
        for (int i = 0; i < 3; i++) Press(chests[i].Button!);
        Host.Step(2);
        var keysButton = ButtonAt(window, "Panel/Buttons/KeysButton");
        Assert.False(keysButton.Interactable);
        Assert.True(keysButton.Transform.Find("LoadIcon")!.SceneObject.ActiveSelf);

        AdsSdk.Ready = true;
        Host.Step();
        Assert.True(keysButton.Interactable);
        Assert.True(keysButton.Transform.Find("RewardIcon")!.SceneObject.ActiveSelf);
        Press(keysButton);
        AdsSdk.Grant();

        Assert.Equal(3u, Keys);
        // The advert path closes the window without a claim press, yet the prizes of the opened
        // chests must still be banked.
        Assert.True(Host.RunUntil(() => Windows.GetWindow<ChestsWindow>() is null, 300));
        Assert.Equal((uint)(generator.Rewards[0] + generator.Rewards[1] + generator.Rewards[2]), Coins);
    }
}
