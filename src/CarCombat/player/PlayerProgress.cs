/*
 * Tracks the player's place in a list of level ids and persists it through DataGame. Load must run
 * first: it rebuilds or restores the list and creates the level reward. IncLevel then moves on by
 * one level, and LevelId reads the current id. While the completed count lies in the tutorial or
 * default range, the position is computed from that count; beyond it, the stored position decides.
 */
using Zentrova.Autogen;

/// <summary>
/// How far the player has come: levels won or skipped, the list of level ids being worked through and
/// the position in it. Tutorial levels come first, then the default list, then lists drawn from patterns.
/// </summary>
public class PlayerProgress : IPersistent
{
    uint _completed;
    List<uint> _sequence = new();
    uint _positionInSequence;

    public event Action? TutorialComplete;

    public uint CompletedLevels => _completed;
    public uint PositionInSequence => _positionInSequence;
    public LevelReward LevelReward { get; private set; } = null!;
    public IReadOnlyList<uint> Sequence => _sequence;

    static long TutorialLength => GameSettings.Levels.TutorialLenght;
    static long DefaultLength => GameSettings.Levels.DefaultSequence.Count;

    public bool TutorialIsOver => _completed > TutorialLength;
    public bool SequenceMustBeDefault => _completed < DefaultLength + TutorialLength;

    /// <summary>
    /// Throws while the sequence is empty, as it is before Load.
    /// </summary>
    public uint LevelId => _sequence[(int)GetPositionInSequence()];

    public uint GetPositionInSequence()
    {
        if (!TutorialIsOver) return 0;
        if (!SequenceMustBeDefault) return _positionInSequence;
        long sinceTutorial = _completed - TutorialLength;
        // With 3 tutorial levels, 10 default ones and 5 completed, the position is 2. The empty
        // check avoids a division by zero.
        return (uint)(_sequence.Count == 0 ? sinceTutorial : sinceTutorial % _sequence.Count);
    }

    public void IncLevel()
    {
        // Read before the count goes up, because the position is derived from that count.
        long played = GetPositionInSequence();
        _completed++;
        if (TutorialIsOver)
        {
            // The last entry was just played, or the list is empty, so a new list is drawn.
            if (played >= _sequence.Count - 1)
            {
                _sequence = SequenceBuilder.BuildByPattern(GameSettings.Levels.GetRandomPattern());
                _positionInSequence = 0;
            }
            else
            {
                _positionInSequence++;
            }
            return;
        }
        // Only equality gets here, since a larger count returned above. The list and position are
        // updated before the event, so subscribers already see the first default level.
        if (_completed >= TutorialLength)
        {
            RemoveTutorialLevels(_sequence);
            _positionInSequence = 0;
            TutorialComplete?.Invoke();
            return;
        }
        _positionInSequence++;
    }

    public void Load(DataGame data)
    {
        _completed = data.progress.completed;
        _sequence = data.progress.sequence ?? new List<uint>();
        if (SequenceMustBeDefault)
        {
            // Just after the last tutorial level the tutorial must not come back after a restart.
            bool tutorialDone = TutorialIsOver || (TutorialLength > 0 && _completed == TutorialLength);
            // The default list is copied because it belongs to the configuration and this class
            // removes ids from its own list.
            _sequence = tutorialDone ? new List<uint>(SequenceBuilder.BuildDefault()) : SequenceBuilder.BuildDefaultWithTutorial();
            _positionInSequence = GetPositionInSequence();
        }
        else
        {
            _positionInSequence = data.progress.position;
            // A saved list is redrawn when it is empty, shorter than the position requires, or
            // names a level the catalogue no longer has.
            if (_positionInSequence >= _sequence.Count || !AllInCatalogue(_sequence))
            {
                _positionInSequence = 0;
                _sequence = SequenceBuilder.BuildByPattern(GameSettings.Levels.GetRandomPattern());
            }
        }
        LevelReward = new LevelReward(data);
    }

    public void Save(DataGame data)
    {
        // Copied so that later changes to the live list don't reach the saved record.
        data.progress.sequence = new List<uint>(_sequence);
        data.progress.completed = _completed;
        data.progress.position = _positionInSequence;
        LevelReward?.Save(data);
    }

    static void RemoveTutorialLevels(List<uint> sequence)
    {
        foreach (var id in GameSettings.Levels.GetIDsBy(static l => l.Type == EnumLevelType.TUTORIAL))
            sequence.Remove(id);
    }

    static bool AllInCatalogue(List<uint> sequence)
    {
        foreach (var id in sequence)
            if (!GameSettings.Levels.Contains(id)) return false;
        return true;
    }
}
