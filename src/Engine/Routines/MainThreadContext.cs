using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The main loop's synchronisation context: continuations posted to it (awaits on the main thread, results from
/// worker threads) run on the main thread in the routine phase of a later frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    readonly int _mainThreadId;

    internal MainThreadContext(int mainThreadId) => _mainThreadId = mainThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; what those callbacks queue waits for the next frame.</summary>
    internal void Pump()
    {
        if (_queue.IsEmpty) return;
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception ex) { Engine.Platform.PlatformLog.Exception(ex, "Main-thread continuation"); }
        }
    }
}

/// <summary>Bridges between tasks and routines.</summary>
public static class TaskRoutines
{
    /// <summary>A routine that waits for the task and rethrows its exception (its first inner one) when it faults.</summary>
    public static System.Collections.IEnumerator Await(Task task)
    {
        while (!task.IsCompleted) yield return null;
        if (task.IsFaulted)
        {
            var ex = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
        }
        if (task.IsCanceled) throw new TaskCanceledException(task);
    }

    /// <summary>Starts the routine on <paramref name="host"/> and gives a task that completes with it.</summary>
    public static Task RunAsync(this Component host, System.Collections.IEnumerator routine) => host.StartRoutine(routine).AsTask();

    /// <summary>Queues an action for the main thread (from any thread).</summary>
    public static void PostToMainThread(Action action) => EngineLoop.Current.Sync.Post(static s => ((Action)s!)(), action);

    /// <summary>Runs work on a worker thread.</summary>
    public static Task RunOnWorker(Func<Task> work) => Task.Run(work);
    public static Task<T> RunOnWorker<T>(Func<T> work) => Task.Run(work);
}
