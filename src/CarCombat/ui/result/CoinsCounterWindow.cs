using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>The player's coin total with a spinning coin; won coins fly to it.</summary>
public class CoinsCounterWindow : ParameterlessWindow
{
    public const int BurstCoins = 15;
    public const float BurstSeconds = 3.5f;
    const int CoinTextureSize = 256;
    const float CountTime = 0.5f;
    const float PulseTime = 0.1f;
    const float PulseSize = 1.5f;
    static readonly Vector3 CoinCameraPosition = new(-1000f, 0f, 0f);

    [TemplateField] protected SceneObject? _coinCameraTemplate;
    [TemplateField] protected Text? _coinsCount;
    [TemplateField] protected RawImage? _coinCounter;

    ScreenCoins? _screenCoins;
    CoinCamera? _coinView;
    Camera? _coinCamera;
    Camera? _gameCamera;
    FloatTweener? _updateTextRoutine;
    int _countTarget = -1;
    int _heldBack;
    int _flying, _flyingHeld;

    public override int ZOrder => -4;

    public Text? CoinsText => _coinsCount;
    public CoinCamera? CoinView => _coinView;

    protected override void OnInit()
    {
        _screenCoins = SceneObject.AddComponent<ScreenCoins>();
        _gameCamera = CameraManager.Main;
        // Every change of coins shows at once: shop, buffs, rewards.
        Save.Inventory.OnAmountChanged += OnItemAmountChanged;
    }

    void OnItemAmountChanged(uint itemId)
    {
        // A counter torn down without its destroy callback (a closed engine loop) lets go here.
        if (!this.IsAlive())
        {
            Save.Inventory.OnAmountChanged -= OnItemAmountChanged;
            return;
        }
        // A hidden counter ignores the change without losing it, because OnShowed reads the amount
        // afresh.
        if (itemId == EnumHelper.COIN_ID && IsVisible()) UpdateCoinCounter();
    }

    protected override void OnShowed()
    {
        // Must come before the update: creating the camera resets the text to "0", and the count
        // starts from the shown text. With 120 coins the first show runs from 0 to 120.
        if (_coinView is null) CreateCoinCamera();
        UpdateCoinCounter();
    }

    void CreateCoinCamera()
    {
        if (_coinCameraTemplate is not null)
        {
            var copy = Objects.Instantiate(_coinCameraTemplate);
            copy.Transform.Position = CoinCameraPosition;
            copy.Transform.Rotation = Quaternion.Identity;
            _coinView = copy.GetComponent<CoinCamera>();
            _coinCamera = copy.GetComponent<Camera>();
            if (_coinCamera is not null)
            {
                // A texture already set on the template's camera is kept; otherwise a new one is
                // made. The picture shows the same texture, so what the camera draws appears in
                // the window.
                _coinCamera.TargetTexture ??= new RenderTexture(CoinTextureSize, CoinTextureSize, "CoinCounter");
                if (_coinCounter is not null) _coinCounter.RenderTexture = _coinCamera.TargetTexture;
            }
        }
        if (_coinsCount is not null) _coinsCount.Content = "0";
    }

    /// <summary>Shows this many of the banked coins only once they have flown here (0 shows them all).</summary>
    public void HoldBack(int coins)
    {
        bool released = coins < _heldBack;
        _heldBack = Math.Max(0, coins);
        if (released && IsVisible()) UpdateCoinCounter();
    }

    public void UpdateCoinCounter()
    {
        SetCoinsText();
        if (SceneObject.ActiveInHierarchy) StartRoutine(Pulse());
    }

    IEnumerator Pulse()
    {
        yield return Tween.Progress(PulseTime, t => ChangeFontSize((int)(PulseSize * t)));
        yield return Tween.Progress(PulseTime, t => ChangeFontSize(-(int)(PulseSize * t)));
    }

    void ChangeFontSize(int delta)
    {
        if (_coinsCount is not null) _coinsCount.FontSize += delta;
    }

    void SetCoinsText()
    {
        if (_coinsCount is null || !SceneObject.ActiveInHierarchy) return;
        int to = (int)Math.Max(0, Math.Min(Save.Inventory.GetItemAmount(EnumHelper.COIN_ID), int.MaxValue) - _heldBack);
        bool counting = _updateTextRoutine is not null && _updateTextRoutine.IsPlaying;
        // Told twice of one change (the inventory, then the buyer): the running count already goes there.
        if (counting && to == _countTarget) return;
        if (counting) _updateTextRoutine!.Complete();
        int from = ShownCoins();
        _countTarget = to;
        var text = _coinsCount;
        _updateTextRoutine = Tweens.Count(from, to, CountTime, v => text.Content = v.ToString(CultureInfo.InvariantCulture));
        _updateTextRoutine.SetLink(SceneObject);
        _coinView?.RotateView();
    }

    /// <summary>
    /// The label itself is the record of the shown amount. It is parsed with the same invariant
    /// culture that wrote it; text that is no whole number counts as 0.
    /// </summary>
    int ShownCoins() =>
        _coinsCount is not null && int.TryParse(_coinsCount.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown) ? shown : 0;

    public Routine ShowScreenCoins() => StartRoutine(ShowScreenCoinsRoutine());

    /// <summary>
    /// The burst: the coins pop up, wait a second, then fly here one after another; the held-back coins are counted
    /// in as the coins arrive, share by share, and all of them by the time the last one has (or once the flight
    /// has had its time). The burst takes <see cref="BurstSeconds"/> of real time in all.
    /// </summary>
    public IEnumerator ShowScreenCoinsRoutine()
    {
        double start = Time.RealTime;
        _screenCoins?.Init(BurstCoins);
        _flying = BurstCoins;
        _flyingHeld = _heldBack;
        yield return Wait.Realtime(1f);
        if (_screenCoins is not null) StartRoutine(_screenCoins.MoveCoins());
        while (_flying > 0 && (float)(Time.RealTime - start) < BurstSeconds - CountTime) yield return null;
        _flying = 0;
        if (_heldBack != 0)
        {
            _heldBack = 0;
            UpdateCoinCounter();
        }
        float left = BurstSeconds - ((float)(Time.RealTime - start));
        if (left > 0f) yield return Wait.Realtime(left);
    }

    /// <summary>A coin of the burst has reached the counter: its share of the held-back coins shows.</summary>
    public void CoinArrived()
    {
        if (_flying <= 0) return;
        _flying--;
        _heldBack = (int)((long)_flyingHeld * _flying / BurstCoins);
        UpdateCoinCounter();
    }

    // The game camera may come up after the counter; take it once it exists.
    Camera? GameCamera => _gameCamera.OrNull() ?? (_gameCamera = CameraManager.Main);

    /// <summary>
    /// Both conversions give Vector3.Zero while there is no game camera, whereas
    /// GetCounterViewportPosition gives back the point it was passed.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 point) => GameCamera?.WorldToViewportPoint(point) ?? Vector3.Zero;

    public Vector3 ViewportToWorldPoint(Vector3 point) => GameCamera?.ViewportToWorldPoint(point) ?? Vector3.Zero;

    /// <summary>The world point under the coin picture at the camera-space depth of <paramref name="point"/>.</summary>
    public Vector3 GetCounterViewportPosition(Vector3 point)
    {
        if (GameCamera is not { } camera) return point;
        var viewport = camera.ScreenToViewport(CounterScreenPoint());
        // Only the depth is taken from the point; x and y come from the coin picture, so the
        // result is drawn over the picture at an unchanged depth.
        float depth = camera.WorldToViewportPoint(point).Z;
        return camera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, depth));
    }

    /// <summary>Where won coins fly on screen: the game camera and the coin picture's screen point; none without a camera.</summary>
    public CoinCounterAim? Aim => CounterAim();

    CoinCounterAim? CounterAim()
    {
        // Null tells the caller that there is nothing to aim at, as the window is gone or no game
        // camera exists.
        if (!this.IsAlive() || GameCamera is not { } camera) return null;
        return new CoinCounterAim(camera, CounterScreenPoint());
    }

    Vector3 CounterScreenPoint()
    {
        var rect = _coinCounter?.RectTransform;
        if (rect is null) return Vector3.Zero;
        var r = rect.ScreenRect;
        // The centre of the picture: a left edge at 100 and a width of 60 give x = 130.
        return new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0f);
    }

    protected override void OnDestroy()
    {
        Save.Inventory.OnAmountChanged -= OnItemAmountChanged;
        if (_coinCamera.IsAlive()) Destroy(_coinCamera!.SceneObject);
    }
}
