/*
 * Turns a loot configuration into scene objects, one every SpawnInterval. The configuration and
 * count come from the template path on waking or from Init, and SetCount can replace the count.
 * Spawn starts the SpawnItems routine and credits the session at once, so the coins are earned
 * even before the objects appear.
 */
using System.Collections;
using Engine;
using Zentrova.Autogen;
using KYV;
using Zentrova.Config;

/// <summary>Spawns a configured number of loot objects one after another and credits the level's coins up front.</summary>
public class LootSpawner : Component
{
    const float SpawnInterval = 0.07f;

    [TemplateField] public string _confPath = "";
    [TemplateField] public float _lootBuffBonus = 1f;
    [TemplateField] public int _count;
    [TemplateField] public Transform? _target;
    ConfLootSpawn? _conf;

    public ConfLootSpawn? Conf => _conf;
    public int Count => _count;
    public float LootBuffBonus => _lootBuffBonus;

    protected override void OnWake()
    {
        // Without a path the configuration stays null, and the parameterless Spawn only logs a
        // warning until Init supplies one.
        if (string.IsNullOrEmpty(_confPath)) return;
        _conf = Store().Get<ConfLootSpawn>(_confPath);
        _count = (int)_conf.count;
    }

    static Configs Store() => G.Store;

    public void Init(ConfLootSpawn conf)
    {
        _conf = conf;
        // ApplyBuff leaves the bonus alone when no buff was bought, so it is reset first or an
        // earlier value would remain.
        _lootBuffBonus = 1f;
        _count = (int)conf.count;
        ApplyBuff();
    }

    public void ApplyBuff()
    {
        if (BuffSettings.TryBoughtValue(EnumBuffType.BUFF_MONEY, out float bonus)) _lootBuffBonus = bonus;
    }

    public void SetTarget(Transform target) => _target = target;
    public void SetCount(int count) => _count = count;

    public void Spawn()
    {
        if (_conf is null)
        {
            Log.Warn(SceneObject.Name + ": no loot to spawn");
            return;
        }
        Spawn(_conf, Transform);
    }

    public void Spawn(ConfLootSpawn conf) => Spawn(conf, Transform);

    /// <summary>
    /// The number of objects is _count, not the count of the configuration passed in, so set it
    /// beforehand.
    /// </summary>
    public void Spawn(ConfLootSpawn conf, Transform owner)
    {
        // An empty list has nothing to draw from, so neither objects nor coins are given.
        if (conf.items.Count == 0) return;
        var level = Level.Of(this);
        StartRoutine(SpawnItems(conf, owner, _count, level));
        // The bonus raises the coins, not the objects: a bonus of 1.5 with a count of 4 spawns 4
        // objects and credits 6 coins.
        level.OrNull()?.Session.OrNull()?.AddEarnedCoins(Mathx.RoundToInt(_lootBuffBonus * _count));
    }

    IEnumerator SpawnItems(ConfLootSpawn conf, Transform owner, int count, Level? level)
    {
        for (int i = 0; i < count; i++)
        {
            // Each draw is independent, so the same item can come up repeatedly.
            var item = Store().Get<ConfLootItem>(conf.items[Rng.Range(0, conf.items.Count)]);
            var loot = Assets.Create<SceneObject>(item.template);
            loot.Transform.SetParent(level.OrNull()?.Transform, true);
            // The owner may be destroyed while the routine waits; later loot then keeps the
            // position it was created with.
            if (owner.IsAlive()) loot.Transform.Position = owner.Position;
            var behaviour = loot.GetComponent<LootBase>();
            if (behaviour is not null) behaviour.Target = _target;
            yield return Wait.Seconds(SpawnInterval);
        }
    }
}
