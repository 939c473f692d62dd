using System.Collections;

/// <summary>The loader of a run without a loading screen: each step takes one frame and does not run.</summary>
public sealed class NullLoader : ILoader
{
    public IEnumerator Load(ILoading? target, float progress)
    {
        yield return null;
    }

    public void Close() { }
}
