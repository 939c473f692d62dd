using Engine;

/// <summary>One-line shortcuts on scene objects.</summary>
public static class SceneObjectExtensions
{
    public static T GetOrCreate<T>(this SceneObject obj) where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static void SetParent(this SceneObject obj, Transform? parent, bool worldPosStays) => obj.Transform.SetParent(parent, worldPosStays);

    public static void Show(this SceneObject obj) => obj.SetActive(true);

    public static void Hide(this SceneObject obj) => obj.SetActive(false);

    /// <summary>True when the object's layer bit is set in the 32-bit <paramref name="mask"/>.</summary>
    public static bool CompareLayers(this SceneObject obj, int mask) => (mask & (1 << (obj.Layer & 31))) != 0;
}
