using Engine;
using KYV;

/// <summary>The score mode's live ranking, rebuilt from the level's cars every frame.</summary>
public class ScoreboardWindow : ParameterlessWindow
{
    [TemplateField] public ScoreboardItemContainer? _container;

    readonly List<Character> _sorted = new();

    protected override void OnUpdate()
    {
        if (_container is null) return;
        var level = Singleton<G>.Instance?.Game?.Session?.Level.OrNull();
        if (level is null) return;
        Refresh(_container, level.CharactersContainer.AllCharacters, _sorted);
    }

    /// <summary>Lists the cars by descending coins; equal scores keep their given order.</summary>
    public static void Refresh(ScoreboardItemContainer container, IReadOnlyList<Character> cars, List<Character> buffer)
    {
        buffer.Clear();
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            int score = car.CharacterScore;
            int at = buffer.Count;
            while (at > 0 && buffer[at - 1].CharacterScore < score) at--;
            buffer.Insert(at, car);
        }
        // Rows change only where the order changed; the scores follow every frame (their texts only on a change).
        var list = container.Characters;
        if (list.Count != buffer.Count)
        {
            list.Clear();
            for (int i = 0; i < buffer.Count; i++) list.Add(buffer[i]);
        }
        else
        {
            for (int i = 0; i < buffer.Count; i++)
                if (list[i] != buffer[i]) list[i] = buffer[i];
        }
        container.RefreshScores();
    }
}
