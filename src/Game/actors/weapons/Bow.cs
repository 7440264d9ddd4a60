using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>A bow: shows an arrow on its string and looses a copy of its arrow template when fired.</summary>
public class Bow : Gun
{
    public float forceFly = 10f;
    /// <summary>The arrow template (inactive), copied at each shot.</summary>
    public GameObject? arrow;
    public float angleY;

    protected override void OnEnable()
    {
        if (bullet != null) bullet.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (bullet != null) bullet.SetActive(false);
    }

    public override void SetAngleY(float angleY) => this.angleY = angleY;

    public override void Fire()
    {
        if (bullet == null || arrow == null || !gameObject.activeInHierarchy) return;
        bullet.SetActive(false);
        var copy = Instantiate(arrow);
        copy.tag = bullet.tag;
        copy.transform.position = bullet.transform.position;
        copy.transform.forward = bullet.transform.forward;
        copy.SetActive(true);   // the template sits inactive in the scene
        var a = copy.GetComponent<Arrow>();
        if (a == null) return;
        a.angleY = angleY;
        a.Fly(forceFly);
    }
}
