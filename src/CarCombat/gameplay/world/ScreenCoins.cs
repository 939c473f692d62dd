/*
 * Creates coins under the main camera, lets them drift apart, and sends them to the counter on
 * request. Init must come first: it fills _coins with coins whose flight is paused. MoveCoins, run
 * as a routine, then releases them one by one, and disabling the component destroys those still
 * alive.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>A burst of coins in front of the camera that fly one after another to the coin counter.</summary>
public class ScreenCoins : Component
{
    public const string CoinPath = "Objects/Loot/Coin";
    public const string CoinLayer = "UI_FX";
    const int TestCount = 15;
    const float CameraDistance = 4f;
    const float CoinScale = 5f;
    const float DriftDuration = 0.5f;

    LootCoin[] _coins = Array.Empty<LootCoin>();

    public IReadOnlyList<LootCoin> Coins => _coins;

    public void Init(int count) => CreateCoins(count);

    void CreateCoins(int count)
    {
        var template = Resources.Load<SceneObject>(CoinPath) ?? throw new NullResourcesLoadException("File " + CoinPath + " not found.");
        var camera = CameraManager.Main;
        int layer = Layers.NameToLayer(CoinLayer);
        var coins = new LootCoin[count];
        for (int i = 0; i < count; i++)
        {
            var obj = Objects.Instantiate(template, camera?.Transform, false);
            // If the layer does not exist, the coin keeps the layers of its template.
            if (layer >= 0) obj.SetLayerRecursive(layer, -1);
            var coin = obj.GetComponent<LootCoin>() ?? throw new InvalidOperationException(CoinPath + " holds no coin");
            // The counter window is looked up on this component's own object; the coin aims at it
            // during its flight.
            coin.Counter = GetComponent<CoinsCounterWindow>();
            // The last argument keeps the flight paused until MoveCoins calls Move.
            coin.Init(LootCoin.MoveTarget.COUNTER, false, false, 0f, false);
            obj.Transform.LocalPosition = new Vector3(0f, 0f, CameraDistance);
            obj.Transform.LocalScale = new Vector3(CoinScale);
            var drift = Rng.InsideUnitSphere;
            // Depth stays at CameraDistance, so the burst spreads flat across the view, at most 1
            // unit from its centre.
            obj.Transform.LocalMoveTo(new Vector3(drift.X, drift.Y, CameraDistance), DriftDuration).SetEase(Ease.OutCubic).SetLink(obj);
            coins[i] = coin;
        }
        _coins = coins;
    }

    public IEnumerator MoveCoins()
    {
        foreach (var coin in _coins)
        {
            // A coin may be gone before its turn, so dead ones are skipped.
            if (coin.IsAlive()) coin.Move();
            yield return Wait.Frames(Rng.Range(1, 5));
        }
    }

    public void TestInit() => Init(TestCount);
    public void TestMoveCoins() => StartRoutine(MoveCoins());

    /// <summary>
    /// The coins hang under the camera rather than this object, so they have to be destroyed
    /// explicitly.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var coin in _coins)
            if (coin.IsAlive()) Destroy(coin.SceneObject);
        _coins = Array.Empty<LootCoin>();
    }
}
