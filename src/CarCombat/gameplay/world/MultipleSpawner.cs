using System.Numerics;
using Engine;

/// <summary>
/// Free spawn points of the play field, laid out by the template's circles around this object when it wakes.
/// Subclasses take a point from <see cref="_freePositions"/> when they occupy it and put it back when it frees.
/// </summary>
public class MultipleSpawner : Component
{
    [TemplateField] public SpawnCircle[] _spawnCircles = [];
    protected internal List<Vector3> _freePositions = new();
    /// <summary>Marks the points in editing tools; the game never draws them.</summary>
    [TemplateField] public Color _gizmozColor = Color.FromBytes(255, 0, 0, 255);

    protected sealed override void OnWake()
    {
        _freePositions = GetAllSpawnPositions();
        OnAwake();
    }

    protected virtual void OnAwake() { }

    /// <summary>Every circle's points in order, at this object's height; taken once, so moving later moves none.</summary>
    public List<Vector3> GetAllSpawnPositions()
    {
        var origin = Transform.Position;
        var positions = new List<Vector3>();
        for (int c = 0; c < _spawnCircles.Length; c++)
            AppendPoints(positions, origin, _spawnCircles[c]);
        return positions;
    }

    /// <summary>A free point drawn uniformly, left in the list; none when every point is taken.</summary>
    public Vector3? GetRandomFreePosition() => RandomOf(_freePositions);

    internal static void AppendPoints(List<Vector3> positions, Vector3 origin, SpawnShape shape)
    {
        int steps = shape.MaxSteps;
        for (int step = 0; step < steps; step++)
        {
            var xz = shape.GetPosition(step);
            positions.Add(origin + new Vector3(xz.X, 0f, xz.Y));
        }
    }

    internal static Vector3? RandomOf(List<Vector3> positions) =>
        positions.Count == 0 ? null : positions[Rng.Range(0, positions.Count)];
}
