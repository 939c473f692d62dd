using Engine;

/// <summary>Creates the long-lived presentation managers from their templates, kept across scene loads.</summary>
static class PresentationAssets
{
    public static T CreateImmortal<T>(string path) where T : Component, new()
    {
        if (Resources.Load<T>(path) is null)
            throw new FileNotFoundException("File " + path + " not found.");
        var obj = new SceneObject(Path.GetFileName(path));
        var component = obj.AddComponent<T>();
        EngineLoop.Current.Scenes.Keep(obj);
        return component;
    }
}
