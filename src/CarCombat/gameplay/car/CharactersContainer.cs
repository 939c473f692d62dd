/// <summary>The level's living cars, in the order they joined.</summary>
public class CharactersContainer
{
    readonly List<Character> _characters = new();

    public event Action<Character>? OnAddCharacter;
    public event Action<Character>? OnRemoveCharacter;

    /// <summary>
    /// Cars given here join before anyone can subscribe, so OnAddCharacter reaches no listener for
    /// them.
    /// </summary>
    public CharactersContainer(Character[] characters)
    {
        foreach (var character in characters) AddCharacter(character);
    }

    /// <summary>
    /// A live view: a car that dies during a loop over it changes the list and breaks the loop.
    /// </summary>
    public IReadOnlyList<Character> AllCharacters => _characters;

    public void AddCharacter(Character character)
    {
        // Refusing duplicates also keeps the death handler from being attached twice.
        if (character is null || _characters.Contains(character)) return;
        _characters.Add(character);
        character.OnDie += RemoveCharacter;
        OnAddCharacter?.Invoke(character);
    }

    public void RemoveCharacter(Character character)
    {
        if (!_characters.Contains(character)) return;
        character.OnDie -= RemoveCharacter;
        _characters.Remove(character);
        OnRemoveCharacter?.Invoke(character);
    }

    /// <summary>
    /// Builds a new list for each call, so callers may loop over it while cars die.
    /// </summary>
    public List<Character> EnemiesFor(Character character)
    {
        var enemies = new List<Character>(_characters.Count);
        foreach (var other in _characters)
            if (other != character) enemies.Add(other);
        return enemies;
    }
}
