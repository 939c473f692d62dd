/*
 * Tracks a car's health and detaches model parts at random to match it. Init must run first, since
 * it collects the parts and sets the full health that ApplyDamage measures against.
 */
using Engine;

/// <summary>Knocks parts off the model as health goes, so the parts left show the share of health left.</summary>
public class CarDestruction : Component
{
    CarDestructionPart[] _parts = Array.Empty<CarDestructionPart>();
    readonly List<CarDestructionPart> _activeParts = new();
    float _maxHealth;
    float _currentHealth;

    public IReadOnlyList<CarDestructionPart> Parts => _parts;
    public IReadOnlyList<CarDestructionPart> ActiveParts => _activeParts;
    public float CurrentHealth => _currentHealth;

    public void Init(float health)
    {
        _maxHealth = health;
        _currentHealth = health;
        _parts = GetComponentsInChildren<CarDestructionPart>();
        _activeParts.Clear();
        _activeParts.AddRange(_parts);
    }

    public void ApplyDamage(float value)
    {
        _currentHealth = Math.Clamp(_currentHealth - value, 0f, MathF.Max(0f, _maxHealth));
        if (_activeParts.Count == 0 || _maxHealth <= 0f) return;
        // With health 100 and 4 parts a part stands for 25: at 60 left, 2.4 rounds to 2 parts
        // kept. Halves go to the even number, so 62.5 left also keeps 2.
        int keep = (int)MathF.Round(_currentHealth / (_maxHealth / _parts.Length), MidpointRounding.ToEven);
        // Zero or negative when enough parts are already gone; the loop then does nothing, and
        // lost parts never return.
        int toDetach = _activeParts.Count - keep;
        for (int i = 0; i < toDetach; i++) DestructRandomPart();
    }

    public void DestructRandomPart()
    {
        if (_activeParts.Count == 0) return;
        int index = Rng.Range(0, _activeParts.Count);
        var part = _activeParts[index];
        _activeParts.RemoveAt(index);
        part.Destruct();
    }

    /// <summary>
    /// Leaves the health value as it is.
    /// </summary>
    public void DestructAll()
    {
        for (int i = 0; i < _activeParts.Count; i++) _activeParts[i].Destruct();
        _activeParts.Clear();
    }
}
