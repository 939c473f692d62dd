/*
 * Tests the reward section that offers an advert with a falling multiplier beside a delayed skip
 * button. Each test builds a section from the shipped template, calls Begin and moves time forward
 * through the host. Results reach the list through the callback set in NewSection, unless a test
 * replaces that callback. An advert press gives no result by itself; the result comes when the
 * fake adapter grants the reward.
 */
using Engine;
using Engine.UI;

namespace CarCombat.Tests.UI.Bonus;

public class RewardOfferTests : BonusWorld
{
    readonly List<EnumRewardResult> _results = new();

    /// <summary>
    /// Instantiates the section under the windows canvas and sets the callback, but leaves Begin to
    /// the test, so that advert readiness or private fields can be set first.
    /// </summary>
    TimerRewardButtonsSection NewSection()
    {
        var template = Templates.Load("UI/Widgets/TimerRewardSection");
        var section = Objects.Instantiate(template, Windows.Canvas.Transform).GetComponent<TimerRewardButtonsSection>()!;
        section.SetCallback(_results.Add);
        return section;
    }

    static Button AdvertButton(BaseRewardSection s) => s.Transform.Find("RewardButton/Button")!.SceneObject.GetComponent<Button>()!;
    static Button SkipButton(BaseRewardSection s) => s.Transform.Find("Skip/Button")!.SceneObject.GetComponent<Button>()!;
    static Text PowerText(BaseRewardSection s) => s.Transform.Find("RewardButton/Button/Power")!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void Without_an_advert_only_the_skip_button_is_offered_and_it_reports_skip()
    {
        var section = NewSection();
        section.Begin();

        Assert.False(section.RewardButton!.SceneObject.ActiveSelf);
        Assert.True(SkipButton(section).SceneObject.ActiveSelf);
        Press(SkipButton(section));
        Assert.Equal([EnumRewardResult.SKIP], _results);

        AdsSdk.Ready = true;
        // A second Begin reads advert readiness again, so the same section now offers the advert
        // and hides skip.
        section.Begin();
        Assert.True(AdvertButton(section).SceneObject.ActiveInHierarchy);
        Assert.False(SkipButton(section).SceneObject.ActiveSelf);
        // Just past the three-second wait.
        Host.RunSeconds(3.1f);
        Assert.True(SkipButton(section).SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_an_advert_the_skip_button_waits_three_real_seconds_and_the_reward_reports_once()
    {
        AdsSdk.Ready = true;
        var section = NewSection();
        // With scaled time stopped, the wait can only end if it is counted in real seconds.
        Engine.Time.TimeScale = 0f;
        section.Begin();
        Host.RunSeconds(1.5f);
        // Begin restarts the wait: 2.8 seconds later 4.3 have passed since the first call, but
        // skip must still be hidden. Another 0.4 makes 3.2 since the second call, and it appears.
        section.Begin();
        Host.RunSeconds(2.8f);
        Assert.False(SkipButton(section).SceneObject.ActiveSelf);
        Host.RunSeconds(0.4f);
        Assert.True(SkipButton(section).SceneObject.ActiveSelf);

        Press(AdvertButton(section));
        Assert.Equal(1, AdsSdk.Shown);
        // Showing the advert is not enough; nothing may be reported before the grant.
        Assert.Empty(_results);
        AdsSdk.Grant();
        Assert.Equal([EnumRewardResult.NEED_REWARD], _results);
        Assert.False(AdvertButton(section).SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_multiplier_counts_down_and_a_reward_reports_the_multiplier_shown()
    {
        AdsSdk.Ready = true;
        var section = NewSection();
        int powerAtReward = 0;
        // Reads Power inside the callback, because the multiplier must already be right at the
        // moment the reward is reported.
        section.SetCallback(r => powerAtReward = section.Power);
        section.Begin();
        Assert.Equal(5, section.Power);

        (float at, string text)[] steps = [(0.5f, "x5"), (1.8f, "x4"), (2.8f, "x3"), (4.5f, "x2")];
        float now = 0f;
        foreach (var (at, text) in steps)
        {
            // The steps hold times since Begin, so only the difference is run: 0.5, 1.3, 1.0 and
            // then 1.7 seconds.
            Host.RunSeconds(at - now);
            now = at;
            Assert.Equal(text, PowerText(section).Content);
            if (text != "x4") continue;
            // The reward is taken at x4 and the loop then goes on, so the countdown must still
            // reach x3 and x2 afterwards.
            Press(AdvertButton(section));
            AdsSdk.Grant();
            Assert.Equal(4, powerAtReward);
        }
    }

    /// <summary>
    /// A minimum of 0 is raised to 1, and a minimum of 7 is lowered to the maximum of 5.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1)]
    [InlineData(7, 5, 5)]
    public void The_minimum_is_kept_between_one_and_the_maximum(int minimum, int maximum, int final)
    {
        AdsSdk.Ready = true;
        var section = NewSection();
        var button = (RewardTimerButton)section.RewardButton!;
        SetField(button, "_minimumPower", minimum);
        SetField(button, "_maximumPower", maximum);
        var textColour = Field<Color>(button, "_textColour");
        section.Begin();

        // One power is lost per second, so falling from 5 to 1 takes 4.45 seconds here, while 5 to
        // 5 needs just 0.45 for the text to settle in its normal colour.
        Host.RunSeconds(0.45f + (maximum - final));
        Assert.Equal(final, section.Power);
        Assert.Equal("x" + final, PowerText(section).Content);
        Assert.Equal(textColour, PowerText(section).Color);
    }
}
