/*
 * Hands the list of states to its SliderControl on each showing and relays the selected value
 * through OnButtonClick.
 */
using Engine;

/// <summary>Shows one segmented slider for a list of state values and reports the value chosen.</summary>
public class SliderControlWindow : ParameterWindow<IReadOnlyList<uint>>
{
    public event Action<uint>? OnButtonClick;

    SliderControl? _control;

    public override int ZOrder => 4;

    public SliderControl? Control => _control;

    protected override void OnWake() => _control = Transform.Find("View/SliderControl")?.SceneObject.GetComponent<SliderControl>();

    protected override void OnShow(IReadOnlyList<uint> argument)
    {
        // Drops listeners of an earlier showing, so a caller has to subscribe after this has run.
        OnButtonClick = null;
        if (_control is null) return;
        _control.SetControlStates(argument);
        // Removing first leaves a single subscription even if the window is shown twice without
        // being hidden.
        _control.OnSelectedState -= OnStateSelected;
        _control.OnSelectedState += OnStateSelected;
    }

    protected override void OnHided()
    {
        if (_control is not null) _control.OnSelectedState -= OnStateSelected;
    }

    void OnStateSelected(uint state) => OnButtonClick?.Invoke(state);

    public void SyncControlView() { }
}
