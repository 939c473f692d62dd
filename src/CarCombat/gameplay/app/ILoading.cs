using System.Collections;

/// <summary>One start-up step shown on the loading screen.</summary>
public interface ILoading
{
    /// <summary>A routine that does the step's work.</summary>
    IEnumerator Load();
}
