using Engine.Platform;

namespace Engine;

/// <summary>
/// Named layers from the resource "Settings/Layers": <c>{ "layers": { "Ground": 8, "UI_FX": 9 } }</c>.
/// Read once per resource root, before the first template is built.
/// </summary>
internal static class LayerTable
{
    public const string ResourcePath = "Settings/Layers";
    static string? _readFor;

    /// <summary>Defines the layers of the current root's table unless that was done; true when it read a table now.</summary>
    public static bool LoadFromResources()
    {
        var root = Resources.Root;
        if (_readFor == root) return false;
        _readFor = root;
        var bytes = Resources.LoadBytes(ResourcePath);
        if (bytes is null) return false;
        try
        {
            Apply(JsonNode.Parse(ResourcePath + ".json", bytes));
            return true;
        }
        catch (TemplateException ex)
        {
            PlatformLog.Error(ex.Message);
            return false;
        }
    }

    public static void Forget() => _readFor = null;

    static void Apply(JsonNode root)
    {
        var ctx = new TemplateContext(ResourcePath + ".json", null);
        var layers = root.Get("layers");
        if (root.Kind != JsonKind.Object || layers is not { Kind: JsonKind.Object })
            throw ctx.Error(root, "", "expected { \"layers\": { \"Name\": number } }");
        foreach (var (name, value) in layers.Properties!)
        {
            int layer = (int)TemplateValues.Convert(value, typeof(int), ctx, "layers." + name)!;
            if ((uint)layer >= Layers.Count || name.Length == 0) throw ctx.Error(value, "layers." + name, $"layer {layer} is outside 0..{Layers.Count - 1}");
            Layers.Define(layer, name);
        }
    }
}
