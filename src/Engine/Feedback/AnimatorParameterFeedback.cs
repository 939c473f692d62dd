/*
 * Writes one value to a named animator parameter on play and, when SetOnStop is set, another on
 * stop. Both go through Write, which picks the setter from the value's Kind.
 */
namespace Engine.Feedback;

/// <summary>Sets a parameter of an animation controller (a trigger, bool, int or float); optionally another value on stop.</summary>
public sealed class AnimatorParameterFeedback : FeedbackEntry
{
    [TemplateField] public IAnimatorParameters? Animator;
    [TemplateField] public string Parameter = "";
    [TemplateField] public FeedbackValue Value = FeedbackValue.Trigger;
    [TemplateField] public bool SetOnStop;
    /// <summary>
    /// Left unset this is a bool false, since Bool is the first kind, so stopping then calls
    /// SetBool.
    /// </summary>
    [TemplateField] public FeedbackValue StopValue;

    public void Bind(IAnimatorParameters? animator) => Animator = animator;

    protected internal override void Play(in FeedbackContext context) => Write(Value);

    protected internal override void Stop()
    {
        if (SetOnStop) Write(StopValue);
    }

    void Write(in FeedbackValue value)
    {
        // An unbound or unnamed entry does nothing, without a warning.
        if (Animator is null || Parameter.Length == 0) return;
        switch (value.Kind)
        {
            case FeedbackValueKind.Bool: Animator.SetBool(Parameter, value.Bool); break;
            case FeedbackValueKind.Int: Animator.SetInteger(Parameter, value.Int); break;
            case FeedbackValueKind.Float: Animator.SetFloat(Parameter, value.Float); break;
            default: Animator.SetTrigger(Parameter); break;
        }
    }
}
