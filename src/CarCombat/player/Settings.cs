/// <summary>Build constants.</summary>
public static class Settings
{
    /// <summary>
    /// These are static readonly rather than const, so other assemblies read them at run time
    /// instead of compiling in a copy; they can't be used in attributes or case labels.
    /// </summary>
    public static readonly string VERSION = "0.0.3";
    public static readonly string DATA_FILE = "game.dat";

    public static readonly string COMPANY_NAME = "Zentrova";
    public static readonly string APP_NAME = "CarCombat";

    public static readonly string ADS_BANNER_UNIT = "";
    public static readonly string ADS_INTERSTITIAL_UNIT = "";
    public static readonly string ADS_REWARD_UNIT = "";
    public static readonly string ADS_MEDIATION_KEY = "";
    public static readonly string TENJIN_KEY = "";
}
