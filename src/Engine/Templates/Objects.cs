namespace Engine;

/// <summary>Copies of templates and live objects.</summary>
public static class Objects
{
    /// <summary>
    /// Copies <paramref name="original"/> with everything below it: names, active flags, layers, tags, local
    /// transforms, components and their template fields. References into the copied tree point into the copy; others
    /// stay. The copy (named "Name(Clone)") goes to the root of the active scene, or under <paramref name="parent"/>
    /// with the original's local placement (its world placement with <paramref name="worldPositionStays"/>). Its
    /// components wake inside this call, with every field set; they start before their first update.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (EngineObject.IsNone(original)) throw new ArgumentNullException(nameof(original), "Cannot instantiate an object that is none.");
        return (SceneObject)ObjectCloner.InstantiateOne(original, original, parent, worldPositionStays);
    }

    /// <summary>Copies the object of <paramref name="original"/> (see above) and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        if (EngineObject.IsNone(original)) throw new ArgumentNullException(nameof(original), "Cannot instantiate an object that is none.");
        return (T)ObjectCloner.InstantiateOne(original.SceneObject, original, parent, worldPositionStays);
    }
}
