namespace Engine;

/// <summary>The loop's scenes: the build list, the loaded scenes in load order, the active scene and the kept objects.</summary>
public sealed class SceneManager
{
    readonly Dictionary<int, SceneDefinition> _build = new();
    readonly List<Scene> _loaded = new();
    readonly List<SceneOperation> _pending = new();
    readonly Scene _kept = new(-1, "KeptObjects", kept: true) { IsLoaded = true };
    Scene? _active;
    Scene? _building;

    public void Register(SceneDefinition definition) => _build[definition.BuildIndex] = definition;
    public void Register(int buildIndex, string name, Action<Scene> build) => Register(new SceneDefinition(buildIndex, name, build));

    public int LoadedCount => _loaded.Count;
    public Scene GetLoadedAt(int index) => _loaded[index];
    public Scene KeptScene => _kept;

    public Scene? Active => _active;

    /// <summary>Where new root objects go: the scene being built, else the active scene, else the kept scene.</summary>
    internal Scene ActiveSceneOrKept => _building ?? _active ?? _kept;

    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsKeptScene) return false;
        _active = scene;
        return true;
    }

    public Scene? GetByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    public Scene? GetByBuildIndex(int index)
    {
        foreach (var s in _loaded) if (s.BuildIndex == index) return s;
        return null;
    }

    /// <summary>Loads a scene at once. Single mode unloads every loaded scene first (kept objects stay).</summary>
    public Scene Load(int buildIndex, bool additive = false)
    {
        var def = Definition(buildIndex);
        if (!additive)
            for (int i = _loaded.Count - 1; i >= 0; i--) UnloadNow(_loaded[i]);
        var scene = Build(def);
        if (!additive || _active is null) _active = scene;
        return scene;
    }

    /// <summary>Starts loading a scene next to the loaded ones; it activates over the next frames unless held.</summary>
    public SceneOperation LoadAdditiveAsync(int buildIndex)
    {
        Definition(buildIndex);
        var op = new SceneOperation { BuildIndex = buildIndex };
        _pending.Add(op);
        return op;
    }

    public SceneOperation UnloadAsync(int buildIndex)
    {
        var op = new SceneOperation { BuildIndex = buildIndex, Unload = true, FramesToLoad = 1 };
        _pending.Add(op);
        return op;
    }

    /// <summary>Moves an object's root, with everything below it, out of its scene so it survives the scene's unload.</summary>
    public void Keep(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        var scene = root.RootScene;
        if (scene == _kept) return;
        scene?.RemoveRoot(root);
        _kept.AddRoot(root);
    }

    public bool IsKept(SceneObject obj) => obj.Transform.Root.SceneObject.RootScene == _kept;

    /// <summary>The first component of type T on an active object among the loaded scenes (load order), then the kept objects.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var s in _loaded)
        {
            var found = FindIn<T>(s);
            if (found is not null) return found;
        }
        return FindIn<T>(_kept);
    }

    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        FindAll(results);
        return results;
    }

    /// <summary>Adds every active <typeparamref name="T"/> of the loaded and kept scenes to <paramref name="results"/>.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var s in _loaded) CollectIn(s, results);
        CollectIn(_kept, results);
    }

    static T? FindIn<T>(Scene s) where T : class
    {
        foreach (var root in s.RootList)
        {
            var c = root.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    static void CollectIn<T>(Scene s, List<T> results) where T : class
    {
        foreach (var root in s.RootList) root.GetComponentsInChildren(results);
    }

    /// <summary>Every root object of the loaded and kept scenes (broadcasts, a long session's census).</summary>
    public void CollectRoots(List<SceneObject> into)
    {
        foreach (var s in _loaded) into.AddRange(s.RootList);
        into.AddRange(_kept.RootList);
    }

    SceneDefinition Definition(int buildIndex) =>
        _build.TryGetValue(buildIndex, out var def) ? def : throw new ArgumentException($"No scene with build index {buildIndex} is registered.");

    Scene Build(SceneDefinition def)
    {
        var scene = new Scene(def.BuildIndex, def.Name);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        var previous = _building;
        _building = scene;
        try { def.Build(scene); }
        finally { _building = previous; }
        return scene;
    }

    void UnloadNow(Scene scene)
    {
        for (int i = scene.RootList.Count - 1; i >= 0; i--) EngineObject.Destroy(scene.RootList[i]);
        _loaded.Remove(scene);
        scene.IsLoaded = false;
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
    }

    /// <summary>Advances pending loads and unloads; runs once a frame after the routines.</summary>
    internal void Advance()
    {
        if (_pending.Count > 0) Activity.ReportCurrent();
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Unload)
            {
                var scene = GetByBuildIndex(op.BuildIndex);
                if (scene is not null) UnloadNow(scene);
                op.Finish();
                _pending.RemoveAt(i--);
                continue;
            }
            if (op.FramesToLoad > 0)
            {
                op.FramesToLoad--;
                op.Progress = MathF.Min(0.9f, op.Progress + 0.45f);
                continue;
            }
            op.Progress = 0.9f;
            if (!op.AllowActivation) continue;
            _pending.RemoveAt(i--);
            op.Scene = Build(Definition(op.BuildIndex));
            op.Finish();
        }
    }
}

/// <summary>Static access to the running loop's scenes.</summary>
public static class Scenes
{
    static SceneManager M => EngineLoop.Current.Scenes;

    public static Scene? Active => M.Active;
    public static bool SetActive(Scene scene) => M.SetActive(scene);
    public static int LoadedCount => M.LoadedCount;
    public static Scene GetLoadedAt(int index) => M.GetLoadedAt(index);
    public static SceneOperation LoadAdditiveAsync(int buildIndex) => M.LoadAdditiveAsync(buildIndex);
    public static SceneOperation UnloadAsync(int buildIndex) => M.UnloadAsync(buildIndex);
    public static void Keep(SceneObject obj) => M.Keep(obj);
    public static T? FindFirst<T>() where T : class => M.FindFirst<T>();
    public static List<T> FindAll<T>() where T : class => M.FindAll<T>();
    public static void FindAll<T>(List<T> results) where T : class => M.FindAll(results);
}
