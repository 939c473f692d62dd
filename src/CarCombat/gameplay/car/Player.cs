using Engine;

/// <summary>Marks the player's car object.</summary>
public class Player : Component
{
}
