/*
 * Connects the settings panel's buttons and check boxes to GameSettings and to the privacy window.
 * OnInit first copies the stored sound and vibration values into their boxes, then subscribes;
 * from then on each change of a box flips the stored setting through its handler. The settings are
 * the source of truth, and the boxes have to start in step with them.
 */
using Engine;
using KYV;
using Engine.UI;

/// <summary>Sound and vibration switches, and the way to the privacy information.</summary>
public class SettingsWindow : ParameterlessWindow
{
    [TemplateField] protected Button? _closeButton;
    [TemplateField] protected Button? _backupItemsButton;
    [TemplateField] protected Button? _gdprButton;
    [TemplateField] protected CheckBox? _soundBox;
    [TemplateField] protected CheckBox? _vibrationBox;
    [TemplateField] protected CheckBox? _adsBox;
    [TemplateField] protected CheckBox? _ccpaBox;

    /// <summary>
    /// GDPRWindow, opened from here, uses -10 and its panel covers this one, so the two values
    /// belong together.
    /// </summary>
    public override int ZOrder => -5;

    protected override void OnInit()
    {
        _closeButton?.OnClick.AddListener(Close);
        if (_soundBox is not null)
        {
            // Set before subscribing, so that this first sync cannot reach the handler and flip
            // the stored setting.
            _soundBox.SetState(GameSettings.SoundIsActive);
            _soundBox.OnChangeState += OnSoundBoxClick;
        }
        if (_vibrationBox is not null)
        {
            _vibrationBox.SetState(GameSettings.VibrationIsActive);
            _vibrationBox.OnChangeState += OnVibrationBoxClick;
        }
        _backupItemsButton?.OnClick.AddListener(OnBackupItemsClick);
        _gdprButton?.OnClick.AddListener(OpenInformationWindow);
        if (_ccpaBox is not null)
        {
            _ccpaBox.SetInteractable(false);
            _ccpaBox.SetState(false);
            _ccpaBox.OnChangeState += OnCCPABoxClick;
            _ccpaBox.SceneObject.SetActive(false);
        }
        if (_adsBox is not null)
        {
            // Subscribing before SetState does no harm here, because this handler is empty.
            _adsBox.OnChangeState += OnAdsBoxClick;
            _adsBox.SetState(true);
            _adsBox.SetInteractable(true);
        }
    }

    public void OpenInformationWindow() => Manager?.GetOrCreateWindow<GDPRWindow>()?.Show();

    // The toggles flip and store the setting themselves; the box's state only mirrors it.
    public void OnSoundBoxClick(bool isChecked) => GameSettings.SoundToggle();

    public void OnVibrationBoxClick(bool isChecked) => GameSettings.VibrationToggle();

    public void OnBackupItemsClick() { }

    public void OnAdsBoxClick(bool isChecked) { }

    public void OnCCPABoxClick(bool isChecked) { }
}
