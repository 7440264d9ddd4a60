namespace GrimGuess.Game;

/// <summary>Shows its objects while its own object is shown, and hides them with it (a 3D studio that
/// belongs to a screen but lives outside the screen's canvas).</summary>
public class ActiveWith : Behaviour
{
    public List<GameObject> objects = new();

    protected override void OnEnable() { foreach (var o in objects) o?.SetActive(true); }
    protected override void OnDisable() { foreach (var o in objects) o?.SetActive(false); }
}
