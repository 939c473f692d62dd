/*
 * Tests the slider control window, where each item stands for one state and the handle's position
 * is the index of the active item. ShowSlider opens the window with three states and records each
 * state raised by OnButtonClick. Items are pressed by direct calls, and dragging is imitated by
 * setting the pressed flag and the slider value, with a host step after each change so that the
 * control can react.
 */
namespace CarCombat.Tests.UI.Bonus;

public class SliderControlTests : WindowsWorld
{
    static readonly uint[] States = [10, 20, 30];
    readonly List<uint> _raised = new();

    SliderControlWindow ShowSlider()
    {
        var window = Windows.ShowWindow<SliderControlWindow, IReadOnlyList<uint>>(States);
        // Subscribed after the window is shown, since a new show drops earlier subscribers.
        window.OnButtonClick += _raised.Add;
        Host.Step();
        return window;
    }

    static void PressItem(SliderControl control, int index) => control.GetItem(index)!.OnPointerDown(null!);

    [Fact]
    public void Pressing_an_item_selects_it_reports_its_state_once_and_puts_the_handle_on_it()
    {
        var control = ShowSlider().Control!;
        Assert.Equal(3, control.ItemsCount);
        Assert.False(control.HaveActiveItem());

        PressItem(control, 1);
        Assert.Equal([20u], _raised);
        Assert.Equal(1, control.GetActiveItemIndex());
        Assert.Equal(1f, control.Slider!.Value);
        // The range runs from 0 to the last index, so three items give a maximum of 2.
        Assert.Equal(2f, control.Slider.MaxValue);
        Host.Step();
        Assert.True(control.Handle!.IsShowing);
        PressItem(control, 1);
        // Pressing the item that is already active reports its state again.
        Assert.Equal([20u, 20u], _raised);
        Assert.Equal(20u, control.GetStateFromButton(control.GetActiveItem()!));
    }

    [Fact]
    public void Dragging_past_half_way_selects_the_next_item_once_and_a_released_handle_glides_back()
    {
        var control = ShowSlider().Control!;
        PressItem(control, 0);
        _raised.Clear();
        Host.Step();
        control.Handle!.HandleIsPressed = true;
        // Item 1 is nearest from past 0.5 up to 1.5, so the moves to 0.6 and 1.2 must give one
        // report between them.
        foreach (float v in new[] { 0.3f, 0.5f, 0.6f, 1.2f })
        {
            control.Slider!.Value = v;
            Host.Step();
        }
        Assert.Equal([20u], _raised);
        Assert.Equal(1, control.GetActiveItemIndex());

        control.Handle.HandleIsPressed = false;
        control.Slider!.Value = 2f;
        // Selecting by state moves the handle without raising the event; the list still holds only
        // the drag's report at the end.
        control.SetActiveItemForState(10);
        Host.Step(5);
        // The released handle moves by SLIDER_SPEED / 60 in each frame. After five frames it is
        // still on its way from 2, and the sixth must stop at exactly 0.
        Assert.Equal(2f - 5 * SliderControl.SLIDER_SPEED / 60f, control.Slider.Value, 3);
        Host.Step();
        Assert.Equal(0f, control.Slider.Value);
        Assert.Equal([20u], _raised);
    }

    [Fact]
    public void A_new_show_drops_earlier_subscribers_and_rebuilds_the_items()
    {
        var window = ShowSlider();
        window.Show(new uint[] { 4, 5 });
        Host.Step();
        PressItem(window.Control!, 1);
        Assert.Empty(_raised);
        Assert.Equal(2, window.Control!.ItemsCount);
        Assert.Null(window.Control.GetButtonFromState(20));
        // States must be unique, as an item is looked up by its state.
        Assert.Throws<ArgumentException>(() => window.Control.SetControlStates(new uint[] { 7, 7 }));
    }
}
