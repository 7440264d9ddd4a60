using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>The pick from the keyboard and gamepad: 1, Left or LB picks Blue, 2, Right or RB picks Red
/// while the pick bar is up; R or gamepad Y replays the level while its top bar shows. Everything else on
/// the level screen (Enter / Space / A on the focused button, the arrows) goes through the UI focus like
/// every other screen. Esc / B that no popup takes (the result panel has no cancel of its own) goes back
/// to the menu as the Back button does.</summary>
public class LevelKeys : Behaviour
{
    public UIManager? ui;
    public BackMenuButton? back;
    public RetryButton? retry;

    protected override void OnEnable()
    {
        if (UISystem.current is { } ui) ui.unhandledCancel += Back;
    }

    protected override void OnDisable()
    {
        if (Runtime.CurrentOrNull?.FindSystem<UISystem>() is { } ui) ui.unhandledCancel -= Back;
    }

    private void Back() => back?.OnClick();

    protected override void Update()
    {
        if (ui == null) return;
        if (retry != null && retry.isActiveAndEnabled && OnlyTheLevel() && (Input.GetKeyDown(KeyCode.R) || Input.GetButtonDown(GamepadButton.Y)))
        {
            retry.OnClick();
            return;
        }
        // Under an ad (or a popup) the pick keys are not the level's: the player cannot see what they would pick.
        if (!ui.CanPick || !OnlyTheLevel()) return;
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

    /// <summary>No popup or overlay holds the focus (the rating popup, the chest) and no ad covers the screen:
    /// the keys are the level's.</summary>
    private static bool OnlyTheLevel() => UISystem.current?.focusScope == null && AdManager.Instance is not { isShowingAd: true };
}
