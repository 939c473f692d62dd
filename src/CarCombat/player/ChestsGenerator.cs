/// <summary>The coin prizes behind the nine chests: three of each size, in a shuffled order.</summary>
public class ChestsGenerator
{
    readonly int[] _avaibles = { 50, 150, 300 };

    public List<int> Rewards { get; }

    public ChestsGenerator()
    {
        Rewards = new List<int>(9);
        for (int c = Rewards.Capacity; c >= 1; c--)
            Rewards.Add(_avaibles[c % _avaibles.Length]);
        Rewards.Shuffle();
    }
}
