namespace Engine;

/// <summary>A loaded scene: a build index, a name and an ordered list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>The scene that holds objects kept across scene loads; it is not counted among the loaded scenes.</summary>
    public bool IsKeptScene { get; }

    internal Scene(int buildIndex, string name, bool kept = false)
    {
        BuildIndex = buildIndex;
        Name = name;
        IsKeptScene = kept;
    }

    public int RootCount => RootList.Count;
    public IReadOnlyList<SceneObject> Roots => RootList;

    internal void AddRoot(SceneObject obj)
    {
        obj.RootScene = this;
        RootList.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        RootList.Remove(obj);
        if (obj.RootScene == this) obj.RootScene = null;
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        RootList.Remove(obj);
        RootList.Insert(Math.Clamp(index, 0, RootList.Count), obj);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>How a scene's content is made when it loads (from a template file, or by code in tests).</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>Progress of an asynchronous scene load or unload.</summary>
public sealed class SceneOperation
{
    internal int BuildIndex;
    internal bool Unload;
    internal int FramesToLoad = 2;

    /// <summary>0 to 1; a load whose activation is held stops at 0.9.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, a load stops at 0.9 and the scene is not activated.</summary>
    public bool AllowActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    public event Action<SceneOperation>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
