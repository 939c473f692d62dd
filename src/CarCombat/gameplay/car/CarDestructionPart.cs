using Engine;

/// <summary>A piece of the model that flies off when the car loses health.</summary>
public class CarDestructionPart : Component
{
    public const float DESTRUCT_ADD_FORCE = 100f;
    public const float DESTRUCT_ADD_TORQUE = 200f;
    public const string LevelHolderName = "LevelHolder";
    /// <summary>Loose parts lie on this layer: they land on the ground but never hold a car up.</summary>
    public const string DebrisLayerName = "Debris";

    Collider? _collider;

    public bool IsDestructed { get; private set; }

    protected override void OnStart() => FindCollider();

    void FindCollider()
    {
        if (_collider is not null) return;
        _collider = GetComponent<Collider>();
        if (_collider is not null) _collider.Enabled = false;
    }

    public void Destruct()
    {
        if (IsDestructed) return;
        IsDestructed = true;
        FindCollider();
        MoveToDebrisLayer();
        var body = SceneObject.AddComponentOnce<Rigidbody>();
        Transform.SetParent(FindLevelHolder(), true);
        body.AddForce((Rng.InsideUnitSphere + Mathx.Up) * DESTRUCT_ADD_FORCE, ForceMode.Force);
        body.AddTorque(Rng.InsideUnitSphere * DESTRUCT_ADD_TORQUE, ForceMode.Force);
        if (_collider is not null) _collider.Enabled = true;
    }

    void MoveToDebrisLayer()
    {
        int debris = Layers.NameToLayer(DebrisLayerName);
        if (debris < 0) return;
        Physics.IgnoreLayerCollision(debris, Layers.Default);
        SceneObject.SetLayerRecursively(debris);
    }

    // The level's holder object, so loose parts are cleared with the level; the scene root without one.
    static Transform? FindLevelHolder()
    {
        var scene = Scenes.Active;
        if (scene is null) return null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == LevelHolderName && roots[i].IsAlive()) return roots[i].Transform;
        return null;
    }
}
