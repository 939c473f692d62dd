using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Registers the loaders of the UI, animation and localisation assets before any resource is read.</summary>
internal static class BuiltInLoaders
{
#pragma warning disable CA2255 // Loaders must exist before the first Resources.Load, whoever calls it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Animation.AnimatorController.EnsureRegistered();
        UI.Font.EnsureRegistered();
        Localization.Localization.EnsureRegistered();
    }
}
