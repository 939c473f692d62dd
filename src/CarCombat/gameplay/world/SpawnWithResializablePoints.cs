using System.Numerics;
using Engine;

/// <summary>Points placed one by one in the template.</summary>
[Serializable]
public class SpawnWithResializablePoints : SpawnShape
{
    [TemplateField] public Vector2[] _positions = [];

    public override int MaxSteps => _positions.Length;

    public override Vector2 GetPosition(int stepIndex) => _positions[stepIndex];
}
