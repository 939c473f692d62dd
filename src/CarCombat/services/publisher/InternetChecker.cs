using Engine;
using Engine.Platform;

namespace Pelloq.Internal.Scripts;

/// <summary>Probes a public home page over plain HTTP every few seconds of physics time.</summary>
public sealed class InternetChecker : Component
{
    public const string ProbeUrl = "http://example.com/";
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    public bool IsInternetAvilable;
    public Task<bool>? internetCheckRoutine;
    [TemplateField] public float coldownTime = 5f;
    public float counter;

    protected override void OnFixedUpdate()
    {
        counter += Time.DeltaTime;
        // The probe in flight is looked at here rather than continued, so a probe makes no garbage on this thread.
        if (internetCheckRoutine is { } running)
        {
            if (!running.IsCompleted) return;
            Completed(running);
        }
        if (counter < coldownTime) return;
        counter = 0f;
        internetCheckRoutine = Http.ProbeAsync(ProbeUrl, Timeout);
    }

    void Completed(Task<bool> check)
    {
        IsInternetAvilable = check.IsCompletedSuccessfully && check.Result;
        internetCheckRoutine = null;
    }
}
