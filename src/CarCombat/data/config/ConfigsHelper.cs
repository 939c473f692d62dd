using Zentrova.Autogen;
using Zentrova.Config;

namespace Zentrova.KYV.Core;

/// <summary>A second store for tools and the editor, built lazily over the same bundle resource.</summary>
// Static by design: the tools' lazily built second store; the game itself reads only the application root's.
public static class ConfigsHelper
{
    public const string BUNDLE_PATH = "ext_config/configs/packed_bundle";

    private static Configs? configs;
    private static Dictionary<uint, Type?>? list;

    public static void LoadConfigs()
    {
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        var bytes = Platform.ReadResourceBytes(BUNDLE_PATH, true)!;
        store.Load(new MemoryStream(bytes, writable: false));
        configs = store;
        list = store.GetList();
    }

    public static Configs GetConfigs()
    {
        if (configs is null)
            LoadConfigs();
        return configs!;
    }

    /// <summary>Alias of every entry (the record's own <c>strid</c>) to its class type.</summary>
    public static Dictionary<string, Type?> GetConfigsList()
    {
        var store = GetConfigs();
        var result = new Dictionary<string, Type?>();
        foreach (var (id, type) in list!)
            result[store.Get<ConfBase>(id).strid] = type;
        return result;
    }

    public static T Get<T>(string alias) where T : class => GetConfigs().Get<T>(alias);

    public static T Get<T>(uint id) where T : class => GetConfigs().Get<T>(id);
}

/// <summary>Marks a text field that holds a configuration alias; only the editor reads it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class VantrelConfigAttribute : Attribute
{
    public Type? Filter { get; }

    public bool IncludeSubClasses { get; }

    public VantrelConfigAttribute() { }

    public VantrelConfigAttribute(Type filter) => Filter = filter;

    public VantrelConfigAttribute(Type filter, bool includeSubClasses)
    {
        Filter = filter;
        IncludeSubClasses = includeSubClasses;
    }
}
