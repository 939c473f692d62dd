using System.Runtime.CompilerServices;
using Engine.Platform;

namespace CarCombat.Tests.Player;

static class NoNetwork
{
    // The start-up's clock reading must never leave the machine: tests that need a web time install a fake client.
    [ModuleInitializer]
    internal static void SwitchOff() => Http.Offline = true;
}
