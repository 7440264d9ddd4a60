namespace GrimGuess.Platform.UI;

/// <summary>An event from the keyboard or gamepad focus (submit, cancel, select). One instance is
/// reused: do not keep it past the call.</summary>
public class BaseEventData
{
    public bool used;
    public void Use() => used = true;
    internal void Reset() => used = false;
}

/// <summary>A navigation step sent to the focused control before the focus moves.</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir;
}

/// <summary>Enter, Space or gamepad A on the focused control.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData e); }

/// <summary>Esc or gamepad B, sent to the object of the <see cref="FocusScope"/> that handles it.</summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData e); }

/// <summary>A navigation step on the focused control; <see cref="BaseEventData.Use"/> keeps the focus
/// where it is (a slider takes left and right for its value).</summary>
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData e); }

/// <summary>The control got the focus (from the keyboard, the gamepad, a click or code).</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }

/// <summary>
/// A part of the UI that holds the keyboard and gamepad focus while it is drawn: a popup, an overlay,
/// a screen that handles Esc. The topmost open scope (by canvas order, then drawing order) has the focus,
/// and the focus stays among its own controls; controls of plain canvases share the focus when no scope
/// is open. When the scope closes, the focus goes back to where it was below it.
///
/// On opening, the focus goes to <see cref="firstSelected"/>, or else to the first control in reading
/// order. Esc / B presses <see cref="cancelButton"/> (if it cannot be pressed yet, nothing happens), or
/// else runs <see cref="onCancel"/> and the <see cref="ICancelHandler"/> components of this object; a
/// scope that declares none of these passes the cancel to the open scope below it.
/// </summary>
public sealed class FocusScope : UIBehaviour
{
    /// <summary>The control focused when the scope opens (null: the first in reading order).</summary>
    public Selectable? firstSelected;
    /// <summary>Pressed on Esc / B.</summary>
    public Button? cancelButton;
    /// <summary>Runs on Esc / B when there is no <see cref="cancelButton"/>.</summary>
    public UIEvent onCancel = new();

    /// <summary>Where the focus was when a scope above took it; cleared when this one closes.</summary>
    [NonSerialized] internal Selectable? remembered;

    protected override void OnDisable() => remembered = null;

    /// <summary>Declares a cancel action (else a cancel passes to the scope below).</summary>
    public bool handlesCancel
    {
        get
        {
            if (cancelButton != null || onCancel.listenerCount > 0 || onCancel.GetPersistentEventCount() > 0) return true;
            var comps = gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ICancelHandler && comps[i] is Behaviour b && b.isActiveAndEnabled) return true;
            return false;
        }
    }
}
