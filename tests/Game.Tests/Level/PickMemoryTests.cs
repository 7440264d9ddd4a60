using GrimGuess.Game;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game.Tests.Level;

/// <summary>The pick stays in sight: the chosen card lit and pressed while the bar leaves, the other
/// greyed, a badge of the pick during the action, and the pick beside the answer at the verdict.</summary>
public class PickMemoryTests
{
    [Theory]
    [InlineData(1, 1, "BLUE", true)]
    [InlineData(2, 1, "RED", false)]
    [InlineData(1, 2, "BLUE", false)]
    public void The_pick_is_shown_on_its_card_in_the_corner_and_beside_the_answer(int pick, int answer, string name, bool right)
    {
        using var f = new LevelFixture(5, answer);
        var memory = f.ui.pickMemory!;
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        Assert.False(memory.badge!.gameObject.activeSelf);

        f.ui.OnPickDieFirst(pick);
        var chosen = (pick == 1 ? f.ui.blueButton : f.ui.redButton)!.GetComponent<Button>()!;
        var other = (pick == 1 ? f.ui.redButton : f.ui.blueButton)!.GetComponent<Button>()!;
        Assert.Equal(Palette.Gold, ((Image)chosen.targetGraphic!).outlineColor);
        Assert.Null(chosen.GetComponent<CanvasGroup>());
        Assert.Equal(PickMemory.OtherAlpha, other.GetComponent<CanvasGroup>()!.alpha);

        f.Run(Constant.PICK_PUNCH_TIME + 0.05f);
        Assert.Equal(PickMemory.PressedScale, chosen.transform.localScale.X, 3);
        f.Run(Constant.PICK_BAR_OUT_AFTER + Constant.PICK_BAR_SLIDE_TIME);
        Assert.True(memory.badge.gameObject.activeSelf);
        Assert.Equal(name, memory.badgeName!.text);
        Assert.Equal(Color.Lerp(Palette.Team(pick), UIKit.Ink, 0.15f), memory.badge.color);

        f.RunUntil(() => !f.ui.topMenu!.activeSelf, limit: 30);
        Assert.False(memory.badge.gameObject.activeSelf);
        Assert.True(memory.verdictChip!.gameObject.activeInHierarchy);
        Assert.Equal(name, memory.verdictName!.text);
        Assert.Same(right ? UISprites.check : UISprites.close, memory.verdictMark!.sprite);
        Assert.Equal(answer == 1 ? "Blue Dies First" : "Red Dies First", f.ui.dieFirst!.text);
    }

    [Fact]
    public void The_backdrop_dims_the_scene_while_a_card_is_open_and_clears_when_none_is()
    {
        using var f = new LevelFixture(5, 2);
        var backdrop = EngineObject.FindObjectOfType<PanelBackdrop>()!;
        Assert.Equal(0f, backdrop.shown);
        f.PickAndWaitForVerdict(2);
        f.Run(0.5f);
        Assert.Equal(1f, backdrop.shown, 3);
        Assert.True(backdrop.image!.enabled);
        f.ui.endObject!.SetActive(false);
        f.Run(0.5f);
        Assert.Equal(0f, backdrop.shown, 3);
        Assert.False(backdrop.image.enabled);
    }
}
