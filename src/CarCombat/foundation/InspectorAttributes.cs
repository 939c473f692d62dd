// Editor markers: they only tag fields and methods and change nothing at run time.

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class ConditionalHideAttribute : Attribute
{
    public string conditionalSourceField;
    /// <summary>
    /// Stays 0 when the one-argument constructor is used, so that form cannot be told apart from an
    /// explicit index of 0.
    /// </summary>
    public int enumIndex;

    public ConditionalHideAttribute(string conditionalSourceField) => this.conditionalSourceField = conditionalSourceField;

    public ConditionalHideAttribute(string conditionalSourceField, int enumIndex)
    {
        this.conditionalSourceField = conditionalSourceField;
        this.enumIndex = enumIndex;
    }
}

public enum ButtonEnableMode
{
    /// <summary>
    /// As the first member this is 0, the enum's default value, and it matches the initial
    /// EnableMode of CustomButtonAttribute.
    /// </summary>
    Always,
    Play,
    Editor,
}

[AttributeUsage(AttributeTargets.Method)]
public sealed class CustomButtonAttribute : Attribute
{
    public string Text { get; set; } = "";
    public ButtonEnableMode EnableMode { get; set; } = ButtonEnableMode.Always;
}

/// <summary>
/// Carries no data; its presence on the member is the whole message.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute { }
