/*
 * Loads shipped templates of the bonus windows and widgets by path and checks that each root
 * object carries the component expected there, so a broken path or component type fails here.
 */
using Engine;

namespace CarCombat.Tests.UI.Bonus;

public class ShippedTemplateTests : WindowsWorld
{
    [Theory]
    [InlineData("UI/Windows/OfflineWindow", typeof(OfflineWindow))]
    [InlineData("UI/Windows/DailyWindow", typeof(DailyWindow))]
    [InlineData("UI/Windows/ChestsWindow", typeof(ChestsWindow))]
    [InlineData("UI/Windows/TestPlayWindow", typeof(TestPlayWindow))]
    [InlineData("UI/Windows/SliderControlWindow", typeof(SliderControlWindow))]
    [InlineData("UI/Widgets/TimerRewardSection", typeof(TimerRewardButtonsSection))]
    [InlineData("UI/Widgets/DailyRewardView", typeof(DailyRewardView))]
    [InlineData("UI/Widgets/ChestView", typeof(ChestView))]
    public void The_shipped_templates_build_with_their_root_component(string path, Type root)
    {
        var template = Templates.Load(path);
        // Types are compared exactly, so a subclass of the expected component would not pass.
        Assert.Contains(template.GetComponents<Component>(), c => c.GetType() == root);
    }
}
