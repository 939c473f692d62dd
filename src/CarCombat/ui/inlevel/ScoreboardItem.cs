/*
 * Turns four observable values into what a scoreboard row shows. Setting a property changes its
 * observable, and the handlers subscribed in OnStart pass the new value to the place badge, texts
 * or background. The subscriptions are held in one list so that OnDestroy can dispose them
 * together. Flag stands apart: it reads and writes the image's sprite directly, so a row without a
 * flag image returns null and drops what is set.
 */
using System.Globalization;
using Engine;
using Engine.Observables;
using Engine.Rendering;
using Engine.UI;

/// <summary>One scoreboard row; its texts, badge and background follow four observable values.</summary>
public class ScoreboardItem : Component
{
    [TemplateField] public Image? _background;
    [TemplateField] public Sprite? _playerBackground;
    [TemplateField] public Sprite? _enemyBackground;
    [TemplateField] public Text? _placeText;
    [TemplateField] public Image? _flag;
    [TemplateField] public Text? _nameText;
    [TemplateField] public Text? _scoreText;
    [TemplateField] public SceneObject[] _places = Array.Empty<SceneObject>();

    readonly ObservableValue<int> _placeValue = new(0);
    readonly ObservableValue<int> _scoreValue = new(0);
    readonly ObservableValue<string> _nameValue = new("");
    readonly ObservableValue<bool> _isPlayer = new(true);
    readonly List<IDisposable> _subscriptions = new();

    public int PlaceValue { get => _placeValue.Value; set => _placeValue.Value = value; }
    public int ScoreValue { get => _scoreValue.Value; set => _scoreValue.Value = value; }
    public string NameValue { get => _nameValue.Value; set => _nameValue.Value = value; }
    public bool IsPlayer { get => _isPlayer.Value; set => _isPlayer.Value = value; }

    public Sprite? Flag
    {
        get => _flag?.Sprite;
        set
        {
            if (_flag is not null) _flag.Sprite = value;
        }
    }

    protected override void OnStart()
    {
        _subscriptions.Add(_placeValue.Subscribe(ShowPlace));
        _subscriptions.Add(_scoreValue.Subscribe(score => SetText(_scoreText, score.ToString(CultureInfo.InvariantCulture))));
        _subscriptions.Add(_nameValue.Subscribe(name => SetText(_nameText, name)));
        _subscriptions.Add(_isPlayer.Subscribe(isPlayer =>
        {
            if (_background is not null) _background.Sprite = isPlayer ? _playerBackground : _enemyBackground;
        }));
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions) subscription.Dispose();
        _subscriptions.Clear();
    }

    /// <summary>
    /// Places count from 1 and badges from index 0, so place 1 lights badge 0. With three badges,
    /// place 5 matches none and turns them all off, as does place 0, while the text still shows the
    /// number.
    /// </summary>
    void ShowPlace(int place)
    {
        for (int i = 0; i < _places.Length; i++) _places[i]?.SetActive(i == place - 1);
        SetText(_placeText, place.ToString(CultureInfo.InvariantCulture));
    }

    static void SetText(Text? text, string value)
    {
        // A layout may leave a text out; its value is then kept in the observable but not drawn.
        if (text is not null) text.Content = value;
    }
}
