using System.Numerics;

namespace Engine.UI;

/// <summary>The one pointer's state handed to handlers (one instance, reused every event).</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The object that received the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object whose click handler was under the press; it gets the click when the release is over it too.</summary>
    public SceneObject? PointerClick { get; internal set; }
    /// <summary>The object that receives the drag, found at the press.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The graphic under the pointer when the event was raised.</summary>
    public Graphic? Hit { get; internal set; }
    public Graphic? PressHit { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
