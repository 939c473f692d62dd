using Engine.Rendering;

namespace Engine;

/// <summary>
/// What is alive at one moment, for a long session's check that levels leave nothing behind: the managed heap
/// after a full collection, the objects and components in the loaded scenes (kept ones included), the textures,
/// render textures and meshes not yet disposed, and the resource cache's entries.
/// </summary>
public readonly record struct LiveCensus(long HeapBytes, int Objects, int Components, int Textures, int RenderTextures, int Meshes, int CachedResources)
{
    public static LiveCensus Take()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        int objects = 0, components = 0;
        if (EngineLoop.IsRunning)
        {
            var roots = new List<SceneObject>();
            EngineLoop.Current.Scenes.CollectRoots(roots);
            foreach (var root in roots) Count(root.Transform, ref objects, ref components);
        }
        return new LiveCensus(GC.GetTotalMemory(true), objects, components, Texture.LiveCount, RenderTexture.LiveCount, Mesh.LiveCount,
            Resources.CachedCount);
    }

    static void Count(Transform t, ref int objects, ref int components)
    {
        objects++;
        components += t.SceneObject.ComponentCount;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref objects, ref components);
    }

    public override string ToString() =>
        $"heap {HeapBytes / 1024} KB, {Objects} objects, {Components} components, {Textures} textures, {RenderTextures} render textures, "
        + $"{Meshes} meshes, {CachedResources} cached resources";
}
