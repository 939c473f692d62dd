/*
 * Turns drags on a ControlPanel into the aim and launch of one car. OnHoldStarted opens a drag,
 * Update polls the panel and stores direction and force, and OnHoldEnded hands those stored values
 * to ChargeCharacter. Both panel handlers ignore input unless the control is active and has a car.
 * OnCharacterHit ends the turn early by deactivating the control. Close has to run when the
 * control is dropped, because the panel holds its handlers until then.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The player's control: during a turn the drag on the control panel points the car and sets the force; a release
/// with enough force launches it. A hit on the car ends the turn without a launch.
/// </summary>
public class HumanControl : CharacterControl
{
    public enum ControlState
    {
        Unpressed = 0,
        Pressed = 1,
    }

    public const string AimingSound = "Aiming";
    const float DeadZone = 0.1f;
    const float MinDirectionLength = 0.00001f;

    readonly Window? _controlWindow;
    readonly ControlPanel _panel;
    ControlState _state;
    Vector3 _direction;
    /// <summary>
    /// Either 0 (no aim yet in this drag) or above DeadZone and at most 1, since Update writes
    /// nothing else.
    /// </summary>
    float _normalizedForce;
    bool _isHolded;
    readonly float _pauseBetweenVibration;
    float _vibrationTimer;

    /// <param name="controlWindow">The window that holds <paramref name="panel"/>; shown for each turn.</param>
    public HumanControl(Window? controlWindow, ControlPanel panel)
    {
        _pauseBetweenVibration = 0.25f;
        _controlWindow = controlWindow;
        _panel = panel;
        OnChangeActiveState += OnChangedActiveState;
        _panel.OnHoldStart += OnHoldStarted;
        _panel.OnHoldEnd += OnHoldEnded;
    }

    public override ControlType Type => ControlType.HUMAN;
    public override Vector3 Direction => new(_panel.Direction.X, _panel.Direction.Y, 0f);
    public override float NormalizedDistance => _panel.NormalizedDistance;

    public ControlState State => _state;
    /// <summary>
    /// The aim stored by Update, flat on the XZ plane; Direction instead reads the panel live, in
    /// XY.
    /// </summary>
    public Vector3 AimDirection => _direction;
    public float NormalizedForce => _normalizedForce;

    void OnChangedActiveState(bool state)
    {
        if (state)
        {
            _controlWindow?.Show();
            return;
        }
        _controlWindow?.Hide();
        if (_character.IsAlive()) _character!.OnHoldEnd();
    }

    public override void Update(float deltaTime)
    {
        if (_state != ControlState.Pressed || !_isHolded || _character is null) return;
        var xy = new Vector2(_panel.NormalizedDistanceX, _panel.NormalizedDistanceY);
        float m = xy.Length();
        // Inside the dead zone the last direction and force stay as they were. A drag of (0.3,
        // 0.4) has length 0.5, so it stores force 0.5 and direction (0.6, 0, 0.8).
        if (m > DeadZone)
        {
            var direction = new Vector3(xy.X, 0f, xy.Y);
            _direction = direction.Length() < MinDirectionLength ? Vector3.Zero : Vector3.Normalize(direction);
            _normalizedForce = MathF.Min(m, 1f);
        }
        float now = (float)Time.GameTime;
        if (now >= _vibrationTimer)
        {
            Vibration.VibrateSelection();
            // Spaces the pulses 0.25 seconds of game time apart; the zero set at hold start lets
            // the first Update of a drag pulse at once.
            _vibrationTimer = now + _pauseBetweenVibration;
        }
        _character.SetTargeting(_direction, _normalizedForce, 1f);
    }

    void OnHoldStarted(Vector2 position)
    {
        if (!IsActive || _character is null) return;
        // Clears the previous drag's aim, so a release before any Update finds force 0 and
        // launches nothing.
        _normalizedForce = 0f;
        _state = ControlState.Pressed;
        _direction = Vector3.Zero;
        _character.Movement.StopRotate();
        _isHolded = true;
        _character.OnHoldStart();
        OnHoldStartHandler();
        _vibrationTimer = 0f;
        Sound.SetLoopState(AimingSound, true);
        Sound.Play(AimingSound);
    }

    void OnHoldEnded(Vector2 position)
    {
        if (!IsActive || !_isHolded || _character is null) return;
        _state = ControlState.Unpressed;
        // True only when no Update of this drag saw the panel beyond the dead zone.
        if (_normalizedForce < DeadZone) return;
        var character = _character;
        ChargeCharacter(_direction, _normalizedForce);
        character.OnHoldEnd();
        OnHoldEndHandler();
        Sound.Stop(AimingSound);
        TimeManager.NormalTime();
    }

    public override void OnCharacterHit(DamageInfo info)
    {
        // A hit in the middle of a drag cancels the aim: the car's mark says so.
        if (_isHolded && _state == ControlState.Pressed && _character.IsAlive()) _character!.GetComponent<PlayerMark>()?.ShowCancel();
        // Comes after the mark check, which still needs the drag flags that are cleared next.
        SetActive(false);
        _isHolded = false;
        _state = ControlState.Unpressed;
        OnHoldEndHandler();
        OnFinishedControlHandler();
        Sound.Stop(AimingSound);
        TimeManager.NormalTime();
    }

    public override void Close()
    {
        _panel.OnHoldStart -= OnHoldStarted;
        _panel.OnHoldEnd -= OnHoldEnded;
    }
}
