namespace GrimGuess.Game;

/// <summary>
/// Keeps the level's action in view in any window: the camera backs off until the authored width and
/// height around the focus fit, and sits so that the focus appears at the authored screen height (above
/// the pick bar). Refits when the window changes, until the death view takes the camera over.
/// </summary>
public class CameraFraming : Behaviour
{
    public CameraSetup setup = new();
    private int screenVersion = -1;

    /// <summary>Places the camera for the current window.</summary>
    public void Frame()
    {
        var cam = GetComponent<Camera>();
        float vfov = (cam?.fieldOfView ?? setup.fieldOfView) * Mathf.Deg2Rad;
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        float tanV = MathF.Tan(vfov / 2f);
        float tanH = tanV * aspect;
        // Far enough for the width and the height; the focus is off centre, so the height needs room
        // for the larger of the two parts of the screen.
        float offCentre = MathF.Abs(setup.screenY - 0.5f) * 2f;
        float d = MathF.Max(setup.halfWidth / tanH, setup.halfHeight / (tanV * (1f - offCentre)));
        var rotation = Rotation.Euler(setup.pitch, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Moving the camera down along its up puts the focus above the middle of the picture.
        float shift = (2f * setup.screenY - 1f) * tanV * d;
        transform.rotation = rotation;
        transform.position = setup.focus - forward * d - up * shift;
        screenVersion = Screen.version;
    }

    protected override void LateUpdate()
    {
        if (Screen.version == screenVersion) return;
        var director = GetComponent<CameraManager>();
        if (director != null && director.isFalling) return;
        Frame();
    }
}
