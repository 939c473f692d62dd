/*
 * Spreads jobs over child processes of this program. Play starts one thread per worker, and each
 * thread runs Serve, which owns one child: it takes the next index from the shared counter, writes
 * that job to the child's standard input and waits in Answer for a marked line. The threads share
 * the results array, where a job's index is its slot, and the failures list, which they lock. A
 * Pool is good for one Play, since the counter is not reset.
 */
using System.Diagnostics;
using System.Reflection;
using CarCombat.Bot;

namespace Playtest;

/// <summary>Worker processes of this same program, handed runs one at a time as each gets free.</summary>
sealed class Pool
{
    public const string TraceVariable = "PLAYTEST_TRACE";

    readonly int _workers;
    readonly bool _trace;
    /// <summary>
    /// Interlocked.Increment returns the value after adding, so starting at -1 hands index 0 to the
    /// first thread that asks.
    /// </summary>
    int _next = -1;

    public Pool(int workers, bool trace)
    {
        _workers = workers;
        _trace = trace;
    }

    /// <summary>Plays every job; the results come back in the jobs' order, whichever worker played them.</summary>
    public LevelResult[] Play(IReadOnlyList<Job> jobs)
    {
        var results = new LevelResult[jobs.Count];
        var failures = new List<string>();
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(_workers, jobs.Count); w++)
        {
            var thread = new Thread(() => Serve(jobs, results, failures)) { IsBackground = true };
            thread.Start();
            threads.Add(thread);
        }
        foreach (var thread in threads) thread.Join();
        // One failed run discards all the results; Main turns this exception into exit code 1.
        if (failures.Count > 0) throw new InvalidOperationException("Runs failed:\n" + string.Join("\n", failures));
        return results;
    }

    void Serve(IReadOnlyList<Job> jobs, LevelResult[] results, List<string> failures)
    {
        using var process = Start();
        try
        {
            int index;
            while ((index = Interlocked.Increment(ref _next)) < jobs.Count)
            {
                process.StandardInput.WriteLine(jobs[index].ToLine());
                process.StandardInput.Flush();
                string answer = Answer(process, jobs[index]);
                if (answer.StartsWith(Worker.ResultMark, StringComparison.Ordinal))
                    results[index] = Worker.Decode(answer[Worker.ResultMark.Length..]);
                else
                    lock (failures) failures.Add(answer);
                // A worker that died (killed for memory, say) plays no more; the others take the remaining runs.
                if (process.HasExited) break;
            }
        }
        catch (Exception e)
        {
            lock (failures) failures.Add(e.Message);
        }
        finally
        {
            try
            {
                // End of input is what ends the loop in Worker.Run; without it the wait below
                // would not return for a live worker.
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The worker is gone already.
            }
            process.WaitForExit();
        }
    }

    /// <summary>
    /// Passes unmarked lines on to the error stream until a marked one comes. If the output ends
    /// first, it builds a failure line itself, so Serve treats a dead worker like a failed run.
    /// </summary>
    static string Answer(Process process, Job job)
    {
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith(Worker.ResultMark, StringComparison.Ordinal) || line.StartsWith(Worker.FailureMark, StringComparison.Ordinal)) return line;
            Console.Error.WriteLine(line);
        }
        // ExitCode can be read only once the process has exited, which may be shortly after its
        // output closes.
        process.WaitForExit();
        return Worker.FailureMark + job.ToLine() + ": the worker ended without an answer (exit code " + process.ExitCode + ").";
    }

    Process Start()
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Playtest.dll" or as the program's own launcher: the worker starts the same way.
        string host = Environment.ProcessPath ?? "dotnet";
        info.FileName = host;
        // The dll path must come before the flag: dotnet consumes it, which leaves the flag as
        // args[0] in the worker's Main.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        info.ArgumentList.Add(Worker.Flag);
        info.Environment[TraceVariable] = _trace ? "1" : "0";
        var process = Process.Start(info) ?? throw new InvalidOperationException("A worker process did not start.");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) Console.Error.WriteLine(e.Data);
        };
        // Starts the events hooked above; a redirected error stream that nobody reads can fill up
        // and block the worker.
        process.BeginErrorReadLine();
        return process;
    }
}
