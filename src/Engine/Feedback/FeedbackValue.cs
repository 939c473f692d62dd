/*
 * Carries one value of a chosen kind in a plain struct, so feedback entries can store it as a
 * field and convert it when writing.
 */
namespace Engine.Feedback;

/// <summary>
/// Bool comes first, so a default FeedbackValue is a bool false, not a trigger.
/// </summary>
public enum FeedbackValueKind { Bool, Int, Float, Trigger }

/// <summary>A value a feedback writes: a bool, an int, a float, or (for animators) a trigger.</summary>
public struct FeedbackValue
{
    /// <summary>
    /// Decides which field below counts; the factories leave the others at their defaults.
    /// </summary>
    [TemplateField] public FeedbackValueKind Kind;
    [TemplateField] public bool Bool;
    [TemplateField] public int Int;
    [TemplateField] public float Float;

    public static FeedbackValue Of(bool value) => new() { Kind = FeedbackValueKind.Bool, Bool = value };
    public static FeedbackValue Of(int value) => new() { Kind = FeedbackValueKind.Int, Int = value };
    public static FeedbackValue Of(float value) => new() { Kind = FeedbackValueKind.Float, Float = value };
    public static FeedbackValue Trigger => new() { Kind = FeedbackValueKind.Trigger };

    /// <summary>
    /// Numbers use the invariant culture, so 0.5 prints alike everywhere.
    /// </summary>
    public override readonly string ToString() => Kind switch
    {
        FeedbackValueKind.Bool => Bool ? "true" : "false",
        FeedbackValueKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        FeedbackValueKind.Float => Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "trigger",
    };
}
