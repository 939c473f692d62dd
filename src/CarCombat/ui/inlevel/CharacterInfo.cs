/*
 * Shows one car's health as two fill bars and, if asked, its coins as text. Init ties the bar to a
 * Character, hands its transform to the AnchorToTarget on the same object and subscribes to OnDie.
 * From then on OnUpdate reads the health each frame, sets the main bar at once and lets the second
 * follow through _delayTimer. When the character dies, the bar destroys its own object.
 */
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>One floating bar: health with a trailing bar that waits, then slides down; the car's coins in the score mode.</summary>
public class CharacterInfo : Component
{
    public const float RestartThreshold = 0.01f;

    [TemplateField] public Image? _mainHealthBar;
    [TemplateField] public Image? _secondHealthBar;
    [TemplateField] public Text? _score;
    [TemplateField] public Color _playerColor = new(0.2f, 0.6f, 1f, 1f);
    [TemplateField] public Color _enemyColor = new(1f, 0.25f, 0.2f, 1f);
    [TemplateField] public float _mainAnimTime = 0.1f;
    [TemplateField] public float _secondAnimTime = 0.5f;
    [TemplateField] public float _delayTime = 0.5f;

    Character? _character;
    Timer _delayTimer = new(0.5f);

    public Character? Character => _character;

    /// <summary>How far the bar reaches above its anchored position, its coins included when they show.</summary>
    public float Above(RectTransform rect) =>
        rect.SizeDelta.Y * 0.5f + (_score is not null && _score.SceneObject.ActiveSelf ? _score.RectTransform?.SizeDelta.Y ?? 0f : 0f);

    public void Init(Character character, bool isNeedScoreInfo)
    {
        GetComponent<KYV.AnchorToTarget>()?.SetTarget(character.Transform, true);
        _character = character;
        if (_mainHealthBar is not null)
        {
            _mainHealthBar.Color = character.ControlType == ControlType.HUMAN ? _playerColor : _enemyColor;
            _mainHealthBar.FillAmount = 1f;
        }
        if (_secondHealthBar is not null) _secondHealthBar.FillAmount = 1f;
        if (_score is not null)
        {
            _score.SceneObject.SetActive(isNeedScoreInfo);
            _score.Content = character.CharacterScore.ToString(CultureInfo.InvariantCulture);
        }
        character.OnDie += OnCharacterDie;
        _delayTimer = new Timer(_delayTime);
    }

    public void ChangeMainHealthBar(float value)
    {
        if (_mainHealthBar is not null) _mainHealthBar.FillAmount = value;
    }

    /// <summary>
    /// While the delay runs, a call only advances the timer and drops the value, so it has to be
    /// made once per frame.
    /// </summary>
    public void ChangeSecondHealthBar(float value)
    {
        if (!_delayTimer.IsCompleted)
        {
            _delayTimer.Tick(Time.DeltaTime);
            return;
        }
        if (_secondHealthBar is not null) _secondHealthBar.FillAmount = value;
    }

    protected override void OnUpdate()
    {
        if (!_character.IsAlive()) return;
        float h = _character!.MaxHealth > 0f ? _character.Health / _character.MaxHealth : 0f;
        float main = _mainHealthBar?.FillAmount ?? h;
        // Compares with the fill left from the last frame, so it must run before
        // ChangeMainHealthBar. A fall from 1 to 0.7 restarts the delay; healing, or a loss below
        // the threshold in one frame, does not.
        if (main - h > RestartThreshold) _delayTimer.Reset();
        ChangeMainHealthBar(h);
        float trailing = _secondHealthBar?.FillAmount ?? h;
        // _secondAnimTime acts as a speed in fill per second: at 0.5 a gap of 0.3 closes in 0.6 s.
        // Within one step the value snaps to h, so it cannot overshoot.
        float step = Time.DeltaTime * _secondAnimTime;
        float value = MathF.Abs(h - trailing) <= step ? h : trailing + MathF.Sign(h - trailing) * step;
        ChangeSecondHealthBar(value);
        if (_score is not null) _score.Content = _character.CharacterScore.ToString(CultureInfo.InvariantCulture);
    }

    void OnCharacterDie(Character character)
    {
        character.OnDie -= OnCharacterDie;
        try
        {
            EngineObject.Destroy(SceneObject);
        }
        catch (Exception)
        {
            // The bar may already be gone with its window.
        }
    }

    protected override void OnDestroy()
    {
        // Covers a bar removed before its character dies; after OnCharacterDie this second removal
        // does nothing.
        if (_character.IsAlive()) _character!.OnDie -= OnCharacterDie;
        Tweens.Kill(this, complete: true);
    }
}
