using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Game;

/// <summary>
/// Keeps the player's pick in sight: the chosen card stays pressed and lit while the bar slides out (the
/// other card greys), a small badge of the pick's colour sits in the top corner during the action, and
/// the verdict shows the pick beside the answer, with a tick or a cross.
/// </summary>
public class PickMemory : Behaviour
{
    public Button? blueCard, redCard;
    /// <summary>The corner badge during the action: its backing, the face and the name.</summary>
    public Image? badge, badgeFace;
    public Text? badgeName;
    /// <summary>The verdict's line: the face and name of the pick, and the tick or cross.</summary>
    public Image? verdictChip, verdictFace, verdictMark;
    public Text? verdictName;

    /// <summary>How far the chosen card stays pressed in.</summary>
    public const float PressedScale = 0.94f;

    [NonSerialized] private int pick;

    public int picked => pick;

    /// <summary>Alpha of the card not chosen.</summary>
    public const float OtherAlpha = 0.45f;

    /// <summary>The pick is made: the chosen card lights up (a gold rim and glow), the other fades. Both
    /// keep the focus they had, so the ring (when it shows) stays on the pick.</summary>
    public void Picked(int player)
    {
        pick = player;
        var chosen = player == 1 ? blueCard : redCard;
        var other = player == 1 ? redCard : blueCard;
        if (chosen != null && chosen.targetGraphic is Image img)
        {
            img.outlineColor = Palette.Gold;
            img.outlineWidth = 14f;
            img.shadowColor = Palette.Gold.WithAlpha(0.85f);
            img.shadowOffset = System.Numerics.Vector2.Zero;
            img.shadowBlur = 46f;
        }
        if (other != null)
        {
            var group = other.GetComponent<CanvasGroup>() ?? other.gameObject.AddComponent<CanvasGroup>();
            group.alpha = OtherAlpha;
        }
        Fill(badge, badgeFace, badgeName, player);
    }

    /// <summary>After the punch: the chosen card settles pressed in.</summary>
    public void Settle()
    {
        var chosen = pick == 1 ? blueCard : redCard;
        if (chosen != null) chosen.transform.localScale = new System.Numerics.Vector3(PressedScale);
    }

    /// <summary>The bar has gone: the badge pops in.</summary>
    public void ShowBadge()
    {
        if (badge == null || pick == 0) return;
        badge.gameObject.SetActive(true);
        badge.transform.localScale = new System.Numerics.Vector3(0.4f);
        badge.transform.TweenScale(1f, 0.25f);
    }

    /// <summary>The verdict: the pick beside the answer.</summary>
    public void Verdict(int answer)
    {
        if (badge != null) badge.gameObject.SetActive(false);
        if (verdictChip == null) return;
        verdictChip.gameObject.SetActive(pick != 0);
        if (pick == 0) return;
        Fill(verdictChip, verdictFace, verdictName, pick);
        if (verdictMark != null)
        {
            bool right = pick == answer;
            verdictMark.sprite = right ? UISprites.check : UISprites.close;
            verdictMark.color = right ? Color.FromHex("#6BE06B") : Palette.TeamRed;
        }
    }

    private static void Fill(Image? back, Image? face, Text? name, int player)
    {
        if (back != null) back.color = Color.Lerp(Palette.Team(player), UIKit.Ink, 0.15f);
        if (face != null) face.sprite = player == 1 ? GameSprites.BlueFace : GameSprites.RedFace;
        if (name != null) name.text = player == 1 ? "BLUE" : "RED";
    }
}
