using Engine;

/// <summary>Loads the resources the player data refers to by path (level templates, skyboxes, buff icons).</summary>
static class PlayerAssets
{
    /// <exception cref="FileNotFoundException">"File " + path + " not found."</exception>
    public static object Load(string path) =>
        Resources.Load(path, typeof(object)) ?? throw new FileNotFoundException("File " + path + " not found.");
}
