using System.Numerics;

namespace GrimGuess.Platform.UI;

/// <summary>
/// The pointer as the UI system sees it this frame. Positions are window pixels, origin bottom left
/// (as <see cref="Input.mousePosition"/>). One instance is reused: do not keep it past the call.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>0 = left (the only button the UI uses).</summary>
    public int button;
    /// <summary>The topmost object under the pointer (the raycast hit).</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The object hovered (the one that last got an enter).</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that took the press (a down or click handler), until release.</summary>
    public GameObject? pointerPress;
    /// <summary>The object hit when the press started, before bubbling.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object that takes drag events for this press.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    /// <summary>Still a click if released now (a drag taken by another object cancels it).</summary>
    public bool eligibleForClick;
    /// <summary>Unscaled time of the press.</summary>
    public float pressTime;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;

    public void Use() => used = true;
    internal void Reset() { used = false; }
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Press and release on the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
/// <summary>A press on an object that may be dragged (scroll views stop their glide here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Mouse wheel over the object; <see cref="PointerEventData.scrollDelta"/> y is positive for wheel up.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
