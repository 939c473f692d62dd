/*
 * Switches the walk animation through a hashed bool parameter and turns the animator on or off;
 * without an animator both calls do nothing.
 */
using Engine;
using Engine.Animation;

/// <summary>The zombie's model: its walk animation switch.</summary>
public class ZombieView : Component
{
    public static readonly int MoveAnimation = Animator.StringToHash("Move");

    [TemplateField] public Animator? _animator;

    public void SetMovingState(bool moving) => _animator?.SetBool(MoveAnimation, moving);

    public void EnableAnimator(bool value)
    {
        if (_animator is not null) _animator.Enabled = value;
    }
}
