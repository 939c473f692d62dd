using Engine;
using Engine.Platform;
using Engine.UI;

/// <summary>
/// Links to the privacy policy and the terms of service. Where no browser can be opened the panel shows the address
/// instead, to be typed in elsewhere. Its panel covers the settings panel beneath, close button and all.
/// </summary>
public class GDPRWindow : ParameterlessWindow
{
    public const string PRIVACY_URL = "https://carcombat.example.com/privacy-policy-en.html";
    public const string TESMS_OF_SERVICE_URL = "https://carcombat.example.com/terms-of-service-en.html";

    [TemplateField] protected Button? _closeButton;
    [TemplateField] protected Button? _privacyButton;
    [TemplateField] protected Button? _termsButton;
    [TemplateField] protected Text? _addressText;

    public const string NoBrowserFormat = "No browser could be opened. The page is at:\n{0}";

    /// <summary>The address shown after a link could not be opened, or none.</summary>
    public string? ShownAddress => _addressText is { } t && t.SceneObject.ActiveSelf ? t.Content : null;

    public override int ZOrder => -10;

    protected override void OnInit()
    {
        _closeButton?.OnClick.AddListener(Close);
        _privacyButton?.OnClick.AddListener(OnClickPrivacyButton);
        _termsButton?.OnClick.AddListener(OnClickTermsButton);
    }

    public void OnClickPrivacyButton() => OpenURL(PRIVACY_URL);

    public void OnClickTermsButton() => OpenURL(TESMS_OF_SERVICE_URL);

    public void OpenURL(string url)
    {
        bool opened = Browser.OpenUrl(url);
        if (_addressText is null) return;
        _addressText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, NoBrowserFormat, url);
        _addressText.SceneObject.SetActive(!opened);
    }
}
