namespace GrimGuess.Game;

/// <summary>
/// Keeps the bow's string on its nock: two straight strands from the limb tips to the nock, which the
/// clips pull back. Once the arrow has left (the string arrow is hidden), the string snaps home.
/// </summary>
public sealed class BowString : Behaviour
{
    public Transform? top, bottom, nock;
    public Vector3 topTip, bottomTip;
    public GameObject? stringArrow;

    protected override void LateUpdate()
    {
        if (nock == null) return;
        if (stringArrow != null && !stringArrow.activeSelf) nock.localPosition = Pose.NockRest;
        var n = nock.localPosition;
        Strand(top, topTip, n);
        Strand(bottom, bottomTip, n);
    }

    /// <summary>A unit cylinder along Y, stretched and turned to join a and b.</summary>
    private static void Strand(Transform? s, Vector3 a, Vector3 b)
    {
        if (s == null) return;
        var d = b - a;
        float len = d.Length();
        s.localPosition = (a + b) * 0.5f;
        s.localRotation = Rotation.FromTo(Vector3.UnitY, len > 1e-5f ? d / len : Vector3.UnitY);
        s.localScale = new Vector3(1f, len, 1f);
    }
}
