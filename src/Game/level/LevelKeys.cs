using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>The pick from the keyboard and gamepad: 1, Left or LB picks Blue, 2, Right or RB picks Red
/// while the pick bar is up. Everything else on the level screen (Enter / Space / A on the focused
/// button, the arrows, Esc / B) goes through the UI focus like every other screen.</summary>
public class LevelKeys : Behaviour
{
    public UIManager? ui;

    protected override void Update()
    {
        if (ui == null || !ui.CanPick) return;
        if (Input.GetKeyDown(KeyCode.Alpha1) || Input.GetKeyDown(KeyCode.Keypad1) || Input.GetKeyDown(KeyCode.LeftArrow)
            || Input.GetButtonDown(GamepadButton.LeftBumper)) Pick(1);
        else if (Input.GetKeyDown(KeyCode.Alpha2) || Input.GetKeyDown(KeyCode.Keypad2) || Input.GetKeyDown(KeyCode.RightArrow)
            || Input.GetButtonDown(GamepadButton.RightBumper)) Pick(2);
    }

    /// <summary>The focus goes to the button picked, so that the ring (when it shows) marks the choice.</summary>
    private void Pick(int pick)
    {
        var button = (pick == 1 ? ui!.blueButton : ui!.redButton)?.GetComponent<Button>();
        if (button != null) UISystem.current?.SetSelected(button);
        ui.OnPickDieFirst(pick);
    }
}
