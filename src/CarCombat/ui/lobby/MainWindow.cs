using System.Globalization;
using Engine;
using KYV;
using Engine.UI;

/// <summary>The lobby between levels: play, shop, settings and the number of the level to come.</summary>
public class MainWindow : ParameterlessWindow
{
    public const string LevelFormat = "Level {0}";
    public const string MarketAlias = "@market/market";

    [TemplateField] protected Button? _playButton;
    [TemplateField] protected Button? _shopButton;
    [TemplateField] protected Button? _settingsButton;
    [TemplateField] protected Text? _levelText;
    // News about the saves (restored, started anew, saves off), shown once, until the lobby is next left.
    [TemplateField] protected Text? _saveNotice;

    internal Button? PlayButton => _playButton;

    protected override void OnInit()
    {
        if (_playButton is not null)
        {
            // One press both launches the level and hides the lobby.
            _playButton.OnClick.AddListener(LaunchLevel);
            _playButton.OnClick.AddListener(Hide);
        }
        _shopButton?.OnClick.AddListener(OpenShop);
        _settingsButton?.OnClick.AddListener(OpenSettings);
    }

    protected override void OnShowed()
    {
        if (_levelText is not null)
            _levelText.Content = string.Format(CultureInfo.InvariantCulture, LevelFormat, Save.Progress.CompletedLevels + 1);
        ShowSaveNotice();
        TimeManager.NormalTime();
    }

    void ShowSaveNotice()
    {
        if (_saveNotice is null) return;
        var notice = Singleton<G>.Instance?.TakeSaveNotice();
        _saveNotice.Content = notice ?? "";
        _saveNotice.Transform.Parent?.SceneObject.SetActive(notice is not null);
    }

    static void LaunchLevel() => Singleton<G>.Instance?.Game.OrNull()?.LaunchLevel();

    void OpenShop()
    {
        // A fresh market each press so the shop reads the current purchases.
        var market = new Market(MarketAlias);
        var window = Manager?.GetOrCreateWindow<MarketUI>();
        if (window is null) return;
        window.SetMarket(market);
        window.Show();
    }

    void OpenSettings() => Manager?.GetOrCreateWindow<SettingsWindow>()?.Show();


}
