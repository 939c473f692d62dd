using System.Numerics;
using Engine;

/// <summary>The points of one circle around this object, at its height; nothing takes them.</summary>
public class Spawner : Component
{
    [TemplateField] public SpawnCircle? _spawnCircle;
    protected internal List<Vector3> _freePositions = new();
    /// <summary>Marks the points in editing tools; the game never draws them.</summary>
    [TemplateField] public Color _gizmozColor = Color.FromBytes(255, 0, 0, 255);

    protected override void OnWake() => _freePositions = GetAllSpawnPositions();

    public List<Vector3> GetAllSpawnPositions()
    {
        var positions = new List<Vector3>();
        if (_spawnCircle is not null) MultipleSpawner.AppendPoints(positions, Transform.Position, _spawnCircle);
        return positions;
    }

    public Vector3? GetRandomFreePosition() => MultipleSpawner.RandomOf(_freePositions);
}
