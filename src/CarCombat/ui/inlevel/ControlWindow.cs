using Engine;

/// <summary>The drag panel that aims the player's car during its turn.</summary>
public class ControlWindow : Window
{
    [TemplateField] public ControlPanel? _panel;

    public ControlPanel Panel => _panel ?? throw new InvalidOperationException("ControlWindow has no control panel.");

    protected override void OnShowed() => _panel?.Reset();
}
