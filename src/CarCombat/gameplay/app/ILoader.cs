using System.Collections;

/// <summary>The loading screen as the start-up sees it.</summary>
public interface ILoader
{
    /// <summary>A routine that runs <paramref name="target"/> to its end, then shows <paramref name="progress"/>.</summary>
    IEnumerator Load(ILoading? target, float progress);

    /// <summary>Removes the loading screen.</summary>
    void Close();
}
