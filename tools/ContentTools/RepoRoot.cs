namespace ContentTools;

public static class RepoRoot
{
    /// <summary>The repository root: the nearest folder at or above <paramref name="start"/> holding the solution.</summary>
    public static string? Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CarCombat.sln"))) return dir.FullName;
        return null;
    }
}
