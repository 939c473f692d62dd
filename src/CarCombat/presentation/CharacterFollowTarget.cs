using System.Numerics;
using Engine;

/// <summary>
/// Follows a car's position and heading only, so the camera neither pitches nor rolls with it. Runs after the
/// per-frame updates; stays where it is once its car is gone.
/// </summary>
public sealed class CharacterFollowTarget : Component
{
    public const string ObjectName = "TargetFollow";

    [TemplateField] Transform? _character;

    public Transform? Followed => _character.OrNull();

    public static CharacterFollowTarget CreateTarget(Transform character)
    {
        var target = new SceneObject(ObjectName).AddComponent<CharacterFollowTarget>();
        target._character = character;
        return target;
    }

    public static CharacterFollowTarget CreateTarget(Character character) => CreateTarget(character.Transform);

    public void Init(Transform character) => _character = character;
    public void Init(Character character) => _character = character.Transform;

    protected override void OnLateUpdate()
    {
        if (!_character.IsAlive()) return;
        float yaw = _character!.EulerAngles.Y;
        Transform.SetPositionAndRotation(_character.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)));
    }
}
