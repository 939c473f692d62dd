namespace Engine;

/// <summary>
/// Base of settings assets: plain objects whose <see cref="TemplateFieldAttribute"/> fields a data file sets,
/// loaded by path like any resource (<c>Resources.Load&lt;DesignSettings&gt;("DesignSettings")</c>). A settings asset is
/// a resource: objects that hold one share it, copies included.
/// </summary>
public abstract class SettingsAsset
{
    /// <summary>The resource path it was loaded from (empty when made in code).</summary>
    public string ResourcePath { get; internal set; } = "";
}
