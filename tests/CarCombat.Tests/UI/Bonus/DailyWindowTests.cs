/*
 * Shows the daily reward window with the shipped configuration on the third day and checks the
 * text, received mark and colour of its cells.
 */
using CarCombat.Tests.Data;
using Engine;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.UI.Bonus;

public class DailyWindowTests : BonusWorld
{
    [Fact]
    public void The_grid_marks_earned_days_highlights_today_and_gives_the_last_day_its_own_look()
    {
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        store.Load(new MemoryStream(ShippedBundle.Bytes(), writable: false));
        Save.Inventory.UseItems(store);
        var clock = new SceneObject("clock").AddComponent<NetTime>();
        // DayIndex counts from zero, so 2 makes the third cell today's.
        var daily = new DailyReward(store.Get<ConfDailyReward>(TimeRewards.DailyRewardAlias), clock) { DayIndex = 2 };

        var window = Windows.GetOrCreateWindow<DailyWindow>()!;
        window.Show(daily);
        var cells = window.GetComponentsInChildren<DailyRewardView>(true);

        Assert.Equal(9, cells.Length);
        Assert.Same(cells[2], window.TodayReward);
        // Cells up to and including today read "Earned", later ones their one-based number: index
        // 3 gives "4 day". Today's cell still lacks the received mark, so text and mark must be
        // checked separately.
        string[] times = ["Earned", "Earned", "Earned", "4 day", "5 day", "6 day", "7 day", "8 day", "9 day"];
        for (int d = 0; d < cells.Length; d++) Assert.Equal(times[d], cells[d].TimeText);
        Assert.True(cells[0].IsReceivedMarked);
        Assert.False(cells[2].IsReceivedMarked);
        Assert.False(cells[3].IsReceivedMarked);
        Assert.Equal(cells[8].TimeColour, Field<Engine.Color>(cells[8], "_lastDayColour"));
        Assert.Equal(cells[2].TimeColour, Field<Engine.Color>(cells[2], "_currentColour"));
        // The cast makes a value outside the results the window handles, which must throw and not
        // be ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => window.OnRewardSectionResult((EnumRewardResult)3));
    }
}
