using KYV;
using Zentrova.Config;

/// <summary>The application root's configuration store, which the economy's models read their records from.</summary>
static class RootConfigs
{
    public static Configs Get() =>
        Singleton<G>.Instance?.Configs
        ?? throw new InvalidOperationException("RootConfigs: the application root has no configuration store yet.");
}
