using Engine;
using KYV;

/// <summary>What the modes reach through the application root: the level in play and the window manager.</summary>
static class LevelContext
{
    public static Level? Level => Singleton<G>.Instance?.Game?.Session?.Level.OrNull();

    public static WindowsController? Windows => Singleton<G>.Instance?.Windows.OrNull();

    public static IReadOnlyList<Character> Cars => Level?.CharactersContainer.AllCharacters ?? Array.Empty<Character>();

    public static List<Character> CarList()
    {
        var cars = Cars;
        var list = new List<Character>(cars.Count);
        for (int i = 0; i < cars.Count; i++) list.Add(cars[i]);
        return list;
    }
}
