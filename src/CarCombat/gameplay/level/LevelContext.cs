using Engine;
using KYV;

/// <summary>What the modes reach through the application root: the level in play and the window manager.</summary>
static class LevelContext
{
    public static Level? Level => Singleton<G>.Instance?.Game?.Session?.Level.OrNull();

    public static WindowsController? Windows => Singleton<G>.Instance?.Windows.OrNull();

    /// <summary>The window of type T, made on first use; none (with a warning) while no template of that type ships.</summary>
    public static T? Window<T>(WindowsController? windows) where T : Window
    {
        if (windows is null) return null;
        var existing = windows.GetWindow<T>();
        if (existing is not null) return existing;
        if (windows.Ships<T>()) return windows.GetOrCreateWindow<T>();
        Log.Warn("No window template for " + typeof(T).Name);
        return null;
    }

    public static IReadOnlyList<Character> Cars => Level?.CharactersContainer.AllCharacters ?? Array.Empty<Character>();

    public static List<Character> CarList()
    {
        var cars = Cars;
        var list = new List<Character>(cars.Count);
        for (int i = 0; i < cars.Count; i++) list.Add(cars[i]);
        return list;
    }
}
