using Engine;
using Zentrova.Autogen;

/// <summary>Coins a car or zombie carries, handed to whoever destroys it.</summary>
public class CharacterCoinInventory : Component
{
    LootSpawner? _lootSpawner;

    public int CoinAmount { get; private set; }

    /// <summary>Raised with the new total.</summary>
    public event Action<int>? OnAddCoins;

    protected override void OnWake() => _lootSpawner = GetComponent<LootSpawner>();

    public void AddCoinsToInventory(int amount)
    {
        CoinAmount += amount;
        OnAddCoins?.Invoke(CoinAmount);
    }

    /// <summary>Gives the whole count to the inventory on the target's object; this one keeps its count.</summary>
    public void SpawnAllAmountCoins(Transform target)
    {
        var other = target.SceneObject.GetComponent<CharacterCoinInventory>();
        if (other is null)
        {
            Log.Warn(target.SceneObject.Name + " has no coin inventory to take " + CoinAmount + " coins");
            return;
        }
        other.AddCoinsToInventory(CoinAmount);
    }

    public void Init(ConfLootSpawn loot) => _lootSpawner?.Init(loot);
}
