using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>The level screen from the keyboard: 1 or Left picks Blue, 2 or Right picks Red while the
/// pick bar is up; Enter presses the first button of what is on top (a popup, or the result panel).</summary>
public class LevelKeys : Behaviour
{
    public UIManager? ui;

    protected override void Update()
    {
        if (ui == null) return;
        if (ui.CanPick)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1) || Input.GetKeyDown(KeyCode.Keypad1) || Input.GetKeyDown(KeyCode.LeftArrow)) ui.OnPickDieFirst(1);
            else if (Input.GetKeyDown(KeyCode.Alpha2) || Input.GetKeyDown(KeyCode.Keypad2) || Input.GetKeyDown(KeyCode.RightArrow)) ui.OnPickDieFirst(2);
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) PressFirstButton();
    }

    private void PressFirstButton()
    {
        foreach (var holder in new[] { ui!.thankPopup, ui.claimGacha, ui.endObject })
        {
            if (holder == null || !holder.activeInHierarchy) continue;
            var b = holder.GetComponentInChildren<Button>();
            if (b != null && b.IsInteractable()) b.Press();
            return;
        }
    }
}
