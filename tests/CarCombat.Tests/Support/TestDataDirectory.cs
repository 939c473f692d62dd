/*
 * Sends the test run's data directory to a temporary folder named after the process id, before
 * other code of this assembly runs, and deletes that folder when the process exits.
 */
using System.Runtime.CompilerServices;
using Engine.Platform;

namespace CarCombat.Tests.Support;

/// <summary>Keeps the test run away from the user's own data directory.</summary>
static class TestDataDirectory
{
    [ModuleInitializer]
    internal static void Isolate()
    {
        // A directory already chosen through the environment variable is kept, and no delete on
        // exit is registered for it.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable))) return;
        var path = Path.Combine(Path.GetTempPath(), "carcombat-tests-data-" + Environment.ProcessId);
        DataDirectory.Override(path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
        };
    }
}
