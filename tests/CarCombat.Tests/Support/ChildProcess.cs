using System.Diagnostics;

namespace CarCombat.Tests.Support;

/// <summary>
/// The test assembly started as a program of its own ("dotnet CarCombat.Tests.dll SCENE ARGS"), so a test can kill
/// a real game process at a chosen moment. Without a known scene it does nothing.
/// </summary>
public static class ChildProcess
{
    static readonly Dictionary<string, Func<string[], int>> Scenes = new()
    {
        [App.WinKillTests.SceneName] = App.WinKillTests.RunChild,
        [App.QuitSignalTests.SceneName] = App.QuitSignalTests.RunChild,
    };

    public static int Main(string[] args) =>
        args.Length > 0 && Scenes.TryGetValue(args[0], out var scene) ? scene(args[1..]) : 0;

    /// <summary>Starts this assembly as a child process running <paramref name="scene"/>, its output redirected.</summary>
    public static Process Start(string scene, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        info.ArgumentList.Add(scene);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("The child process did not start.");
    }
}
