/*
 * Keeps a fixed list of member cars and a separate rotation built from it, and tracks which car
 * has the turn. ChangeActiveCharacter takes the front car, puts it back at the end and activates
 * it, so members A, B, C leave the rotation as B, C, A after A's turn starts. The rotation can be
 * emptied alone, because the next change of turn refills it from the members.
 */
using Engine;

/// <summary>One rotation of cars of one driver kind; the front of the rotation plays next.</summary>
public class ControlQueue
{
    public readonly ControlType ControlType;

    readonly List<Character> _charactersInGame;
    readonly Queue<Character> _controlQueue = new();
    Character? _activeCharacter;

    public ControlQueue(Character[] characters, ControlType controlType)
    {
        ControlType = controlType;
        _charactersInGame = new List<Character>(characters);
        CreateQueue();
    }

    public IReadOnlyList<Character> AllCharacters => _charactersInGame;
    public Character? ActiveCharacter => _activeCharacter;
    public bool HaveActiveCharacter => _activeCharacter is not null;
    public Character? NextActiveCharacter => _controlQueue.Count > 0 ? _controlQueue.Peek() : null;
    public bool HaveNextActiveCharacter => _controlQueue.Count > 0;

    public bool ContainsCharacter(Character character) => _charactersInGame.Contains(character);

    public void CreateQueue()
    {
        _controlQueue.Clear();
        foreach (var character in _charactersInGame) _controlQueue.Enqueue(character);
    }

    public void Clear() => _controlQueue.Clear();

    public void ChangeActiveCharacter()
    {
        if (_controlQueue.Count == 0) CreateQueue();
        // Still empty after the refill means no members are left, so the recorded active car is
        // not touched.
        if (_controlQueue.Count == 0) return;
        if (_activeCharacter is not null) _activeCharacter.SetActiveState(false);
        var next = _controlQueue.Dequeue();
        // A destroyed car drops out of the rotation; the previous car stays recorded, now inactive.
        if (EngineObject.IsNone(next)) return;
        _controlQueue.Enqueue(next);
        SetActiveCharacter(next);
    }

    public void SetActiveCharacter(Character? character)
    {
        if (EngineObject.IsNone(character))
        {
            _activeCharacter = null;
            return;
        }
        _activeCharacter = character;
        character!.SetActiveState(true);
    }

    public void DeactivateActiveCharacter()
    {
        if (_activeCharacter is not null) _activeCharacter.SetActiveState(false);
        _activeCharacter = null;
    }

    /// <summary>
    /// Removing the active car first moves the turn on, then deactivates the car that received it,
    /// so nobody is active afterwards. The rotation is rebuilt from the list, which also drops the
    /// removed car's entry there.
    /// </summary>
    public void TryRemoveCharacter(Character character)
    {
        if (character == _activeCharacter)
        {
            ChangeActiveCharacter();
            DeactivateActiveCharacter();
        }
        _charactersInGame.Remove(character);
        CreateQueue();
    }
}
