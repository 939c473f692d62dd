using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>The coin counter on screen: the camera that draws it and its screen point.</summary>
public readonly record struct CoinCounterAim(Camera Camera, Vector3 ScreenPoint);

/// <summary>
/// What the field objects need from the level being played: its object (parent of effects and loot), its zombies,
/// its player car, its earned-coin counter and the coin counter on screen. The level sets these when it is built; unset, each gives none.
/// </summary>
public static class WorldLinks
{
    public static Func<Transform?>? LevelObject;
    public static Func<IReadOnlyList<SimpleZombie>?>? Zombies;
    public static Func<Character?>? PlayerCar;
    public static Action<int>? CreditEarnedCoins;
    /// <summary>Where won coins fly on screen; none while there is no coin counter.</summary>
    public static Func<CoinCounterAim?>? CoinCounter;

    public static Transform? GetLevelObject() => LevelObject?.Invoke();
    public static IReadOnlyList<SimpleZombie>? GetZombies() => Zombies?.Invoke();
    public static Character? GetPlayerCar() => PlayerCar?.Invoke().OrNull();

    /// <summary>An effect or loot object from a template, placed under the level's object (the scene root without one).</summary>
    public static T CreateUnderLevel<T>(T template) where T : Component => Objects.Instantiate(template, GetLevelObject(), false);
}
