using System.Collections;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// A screen or popup on the root of its own template, managed by <see cref="WindowsController"/>.
/// Life: created hidden (Init, then OnInit); Show activates it and, at once or when the open clip ends, runs OnShowed
/// and raises OnShow; Hide mirrors it (OnHided, deactivation, OnHide); Close hides, then raises OnClose and
/// OnAfterClose and destroys the object.
/// </summary>
public class Window : Component
{
    static readonly int OpenTriggerId = Animator.StringToHash("OpenTrigger");
    static readonly int CloseTriggerId = Animator.StringToHash("CloseTrigger");
    static readonly int AnimationId = Animator.StringToHash("Animation");

    public event Action<Window>? OnClose;
    public event Action<Window>? OnHide;
    public event Action<Window>? OnAfterClose;
    public event Action<Window>? OnShow;

    bool _isClosed;
    bool _isClosing;
    Animator? _animator;
    WindowAnimationSettings? _animationSettings;
    Action? _animationCompleteCallback;
    // Made once: a window shown and hidden at every turn hands these over each time.
    Action? _showCompleted, _hideCompleted;

    /// <summary>The manager that created the window, through which it opens others; it hosts the close routine while the window is inactive.</summary>
    public WindowsController? Manager { get; internal set; }

    public bool IsClosed => _isClosed;

    protected virtual void OnInit() { }
    protected virtual void OnShowed() { }
    protected virtual void OnHided() { }
    public virtual bool NeedShowBackground => false;
    public virtual int ZOrder => 0;
    public virtual bool CanBeClosedByBackground => false;
    public virtual string WindowOpenSfx => "window_open";
    public virtual string WindowCloseSfx => "window_close";

    public void Init()
    {
        _animator = GetComponent<Animator>();
        _animationSettings = GetComponent<WindowAnimationSettings>();
        if (_animator is not null && _animationSettings is null)
            throw new Exception("Window with Animator must have WindowAnimationSettings component.");
        OnInit();
    }

    public void Show()
    {
        if (IsVisible()) return;
        SetVisible(true);
        if (_animator is null)
        {
            ShowCompleted();
            return;
        }
        _animator.SetInteger(AnimationId, (int)_animationSettings!.OpenAnimation);
        _animator.SetTrigger(OpenTriggerId);
        _animationCompleteCallback = _showCompleted ??= ShowCompleted;
    }

    public void Hide()
    {
        if (!IsVisible()) return;
        if (_animator is null)
        {
            HideCompleted();
            return;
        }
        _animator.SetInteger(AnimationId, (int)_animationSettings!.CloseAnimation);
        _animator.SetTrigger(CloseTriggerId);
        SetMouseInteraction(false);
        _animationCompleteCallback = _hideCompleted ??= HideCompleted;
    }

    public void Close()
    {
        // A second call while the close clip plays would start a second close routine.
        if (_isClosed || _isClosing) return;
        _isClosing = true;
        Hide();
        var host = Manager.OrNull() ?? EngineLoop.Current.Scenes.FindFirst<WindowsController>();
        // Without a manager nothing outlives the window's deactivation to wait for the clip: close at once.
        if (host is null) FinishClose();
        else host.StartRoutine(CloseRoutine());
    }

    public IEnumerator CloseWithDelay(float delay)
    {
        yield return Wait.Realtime(delay);
        Close();
    }

    public bool IsVisible()
    {
        try
        {
            return this.IsAlive() && SceneObject.ActiveInHierarchy;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Called by the open and close clips' end event.</summary>
    public void AnimationComplete()
    {
        var callback = _animationCompleteCallback;
        _animationCompleteCallback = null;
        callback?.Invoke();
    }

    void ShowCompleted()
    {
        OnShowed();
        OnShow?.Invoke(this);
    }

    void HideCompleted()
    {
        OnHided();
        SetVisible(false);
        OnHide?.Invoke(this);
    }

    IEnumerator CloseRoutine()
    {
        while (this.IsAlive() && SceneObject.ActiveSelf) yield return null;
        if (this.IsAlive()) FinishClose();
    }

    void FinishClose()
    {
        _isClosed = true;
        OnClose?.Invoke(this);
        OnAfterClose?.Invoke(this);
        Destroy(SceneObject);
    }

    void SetVisible(bool visible)
    {
        SceneObject.SetActive(visible);
        SetMouseInteraction(visible);
    }

    void SetMouseInteraction(bool blocks)
    {
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
    }
}
