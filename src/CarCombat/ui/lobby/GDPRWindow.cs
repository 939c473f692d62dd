/*
 * Wires three buttons once in OnInit: one closes the window, and the other two pass a fixed page
 * address through OpenURL to the platform's browser. Buttons missing from the layout are skipped.
 * The window is opened from SettingsWindow, whose ZOrder of -5 is higher than the -10 here.
 */
using Engine;
using Engine.Platform;
using Engine.UI;

/// <summary>Links to the privacy policy and the terms of service.</summary>
public class GDPRWindow : ParameterlessWindow
{
    public const string PRIVACY_URL = "https://carcombat.example.com/privacy-policy-en.html";
    public const string TESMS_OF_SERVICE_URL = "https://carcombat.example.com/terms-of-service-en.html";

    [TemplateField] protected Button? _closeButton;
    [TemplateField] protected Button? _privacyButton;
    [TemplateField] protected Button? _termsButton;

    public override int ZOrder => -10;

    protected override void OnInit()
    {
        _closeButton?.OnClick.AddListener(Close);
        _privacyButton?.OnClick.AddListener(OnClickPrivacyButton);
        _termsButton?.OnClick.AddListener(OnClickTermsButton);
    }

    public void OnClickPrivacyButton() => OpenURL(PRIVACY_URL);

    public void OnClickTermsButton() => OpenURL(TESMS_OF_SERVICE_URL);

    public void OpenURL(string url) => Browser.OpenUrl(url);
}
