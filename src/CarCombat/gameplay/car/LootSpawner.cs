using Zentrova.Autogen;
using Engine;

/// <summary>Keeps the loot record a dying car or zombie drops from.</summary>
public class LootSpawner : Component
{
    public ConfLootSpawn? Loot { get; private set; }

    public void Init(ConfLootSpawn loot) => Loot = loot;
}
