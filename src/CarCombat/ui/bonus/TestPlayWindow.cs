/*
 * Wires the buttons to handlers while the window is being created; each handler closes this window
 * first, then shows another through Manager. The chest and daily handlers also prepare what their
 * window needs, a fixed stock of keys and a new reward.
 */
using Engine;
using Engine.UI;
using Zentrova.Autogen;

/// <summary>A debug window that opens the bonus windows; nothing in normal play opens it.</summary>
public class TestPlayWindow : Window
{
    [TemplateField] public Button? loseButton;
    [TemplateField] public Button? winButton;
    [TemplateField] public Button? chestWindow;
    [TemplateField] public Button? offline;
    [TemplateField] public Button? daily;

    protected override void OnInit()
    {
        loseButton?.OnClick.AddListener(ShowLose);
        winButton?.OnClick.AddListener(ShowWin);
        chestWindow?.OnClick.AddListener(ShowChest);
        offline?.OnClick.AddListener(ShowOffline);
        daily?.OnClick.AddListener(ShowDaily);
    }

    public void ShowLose()
    {
        Close();
        Manager?.GetOrCreateWindow<LoseWindow>()?.Show();
    }

    public void ShowWin()
    {
        Close();
        Manager?.GetOrCreateWindow<WinWindow>()?.Show();
    }

    public void ShowChest()
    {
        Close();
        // The whole stock goes before the new keys come, so the chests open with three whatever
        // was held: 5 held becomes 0, then 3.
        uint keys = Save.Inventory.GetConsumableItemAmount(EnumConsumable.KEY);
        Save.Inventory.RemoveConsumableItem(EnumConsumable.KEY, keys);
        Save.Inventory.AddConsumableItem(EnumConsumable.KEY, 3);
        Manager?.ShowWindow<ChestsWindow, ChestsGenerator>(new ChestsGenerator());
    }

    public void ShowOffline()
    {
        Close();
        Manager?.GetOrCreateWindow<OfflineWindow>()?.Show(Rng.Range(0, 300));
    }

    public void ShowDaily()
    {
        Close();
        var conf = G.Store.Get<ConfDailyReward>(TimeRewards.DailyRewardAlias);
        // Each opening gets a fresh reward; the one before stops following the clock.
        _daily?.Dispose();
        _daily = new DailyReward(conf);
        Manager?.GetOrCreateWindow<DailyWindow>()?.Show(_daily);
    }

    /// <summary>
    /// Static because closing destroys this window: the next opening is another instance, and it
    /// must still reach the earlier reward to dispose it.
    /// </summary>
    static DailyReward? _daily;
}
