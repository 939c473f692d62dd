/*
 * Shows a Character's charge by scaling this object's own transform along Y, while the optional
 * visual is only tinted, shown and hidden. Init binds the bar to one character, whose two events
 * then drive it until the next Init or destruction.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A bar that grows with the car's charge while it aims.</summary>
public class ForceUI : Component
{
    /// <summary>Bar length with no charge (x) and at full charge (y).</summary>
    [TemplateField] public Vector2 _range = new(0f, 1f);
    [TemplateField] public Image? _visual;

    Character? _character;

    /// <summary>
    /// Dropping the former character's handlers first lets a bar be bound again without reacting to
    /// two characters, or twice to the same one.
    /// </summary>
    public void Init(Character character, Color color)
    {
        Unsubscribe();
        _character = character;
        SetLength(_range.X);
        if (_visual.OrNull() is { } visual)
        {
            visual.Enabled = false;
            visual.Color = color;
        }
        character.OnChangeActiveState += OnChangeActiveState;
        character.OnTargetingUpdated += OnTargetingUpdated;
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (_character is null) return;
        _character.OnChangeActiveState -= OnChangeActiveState;
        _character.OnTargetingUpdated -= OnTargetingUpdated;
        _character = null;
    }

    void OnChangeActiveState(bool state)
    {
        if (_visual.OrNull() is { } visual) visual.Enabled = state;
        SetLength(_range.X);
    }

    void OnTargetingUpdated(Vector3 direction, float normalizedForce)
    {
        if (_visual.OrNull() is { } visual) visual.Enabled = true;
        // Clamping keeps the length between the two ends of the range: with a range of (0.5, 2), a
        // force of 0.5 gives 0.5 + 0.5 * 1.5 = 1.25, and a force of 3 gives 2.
        SetLength(_range.X + Math.Clamp(normalizedForce, 0f, 1f) * (_range.Y - _range.X));
    }

    void SetLength(float length)
    {
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale.X, length, scale.Z);
    }
}
