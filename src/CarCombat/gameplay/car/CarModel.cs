using Engine;

/// <summary>Root of a car skin's model: where pickups attach.</summary>
public class CarModel : Component
{
    [TemplateField] public Transform? Interactables;
}
