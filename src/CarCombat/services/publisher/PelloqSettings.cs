/*
 * Carries the publisher's analytics keys, app id, notification time and genre as template fields,
 * with the initial values below standing until the asset supplies others.
 */
using Engine;

namespace Pelloq;

public enum GameGenre
{
    Hypercasual = 0,
    Idle = 1,
}

/// <summary>The publisher settings asset at "Pelloq/Settings".</summary>
public sealed class PelloqSettings : SettingsAsset
{
    public const string Path = "Pelloq/Settings";

    [TemplateField] public string gameAnalyticsIosGameKey = "";
    [TemplateField] public string gameAnalyticsIosSecretKey = "";
    [TemplateField] public string gameAnalyticsAndroidGameKey = "";
    [TemplateField] public string gameAnalyticsAndroidSecretKey = "";
    [TemplateField] public string facebookAppId = "";
    [TemplateField] public string pushNotificationTime = "20:00";
    /// <summary>
    /// Without an initializer this starts at Hypercasual, the zero member.
    /// </summary>
    [TemplateField] public GameGenre gameGenre;
}
