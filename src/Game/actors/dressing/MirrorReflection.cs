using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// A mirror that shows the room: a camera of its own stands where the view's camera is mirrored in the
/// glass, looking at the glass from behind it (its near plane at the glass, so what stands behind the
/// mirror stays out), and draws into the texture of a pane over the glass. Each point of the pane takes
/// the part of that picture it lies on, so the pane shows what the glass would reflect (left and right
/// come out swapped, as in a mirror). A shot bouncing off it makes the glass flash and the mirror rock
/// (<see cref="Flash"/>). Only shows: the collider and the normal the shots bounce about are the prop's own.
/// </summary>
public sealed class MirrorReflection : Behaviour
{
    /// <summary>The shown glass: its up is the face's normal, its forward runs up the face.</summary>
    public Transform? look;
    /// <summary>The pane over the glass (a fine grid facing out of it, its own mesh) that shows the reflection.</summary>
    public MeshRenderer? pane;
    public Vector2 paneSize = Vector2.One;
    public Camera? mirrorCamera;
    /// <summary>The layer of the mirror's own parts, which its camera leaves out.</summary>
    public int ownLayer;

    [NonSerialized] private Material? paneMat;
    [NonSerialized] private float flashAge = -1f;
    [NonSerialized] private Quaternion rest;
    [NonSerialized] private bool haveRest;
    [NonSerialized] private Vector2[]? uvs;

    protected override void LateUpdate()
    {
        if (look == null || pane == null || mirrorCamera == null) return;
        paneMat ??= pane.material;
        Rock();
        var main = Camera.main;
        if (main == null || main == mirrorCamera) return;
        mirrorCamera.clearFlags = main.clearFlags;
        mirrorCamera.skyTopColor = main.skyTopColor;
        mirrorCamera.skyBottomColor = main.skyBottomColor;
        mirrorCamera.backgroundColor = main.backgroundColor;
        var n = look.up;
        var centre = pane.transform.position;
        var eye = main.transform.position;
        float d = Vector3.Dot(eye - centre, n);
        bool facing = d > 0.05f;
        mirrorCamera.enabled = facing;
        if (!facing) return;
        // The eye mirrored in the glass, looking at the glass.
        var mirrored = eye - 2f * d * n;
        var t = mirrorCamera.transform;
        t.position = mirrored;
        var toGlass = centre - mirrored;
        float dist = toGlass.Length();
        t.rotation = Rotation.LookRotation(toGlass, look.forward);
        // Wide enough for the whole pane; the near plane just short of its nearest corner.
        var mesh = pane.mesh!;
        var v = mesh.vertices;
        float radius = 0.5f * paneSize.Length();
        float halfAngle = MathF.Asin(Math.Clamp(radius / MathF.Max(dist, radius + 1e-3f), 0f, 0.99f)) * 1.12f;
        float aspect = mirrorCamera.aspect;
        mirrorCamera.fieldOfView = 2f * MathF.Atan(MathF.Tan(halfAngle) / MathF.Min(1f, aspect)) * Mathf.Rad2Deg;
        var forward = t.forward;
        float nearest = float.MaxValue;
        var paneT = pane.transform;
        for (int i = 0; i < v.Length; i++) nearest = MathF.Min(nearest, Vector3.Dot(paneT.TransformPoint(v[i]) - mirrored, forward));
        mirrorCamera.nearClipPlane = MathF.Max(0.05f, nearest - 0.02f);
        // Each vertex of the pane samples the picture where it lies in it.
        uvs ??= new Vector2[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var p = mirrorCamera.WorldToViewportPoint(paneT.TransformPoint(v[i]));
            uvs[i] = new Vector2(p.X, p.Y);
        }
        mesh.uv = uvs;
        mesh.MarkChanged();
        paneMat.mainTextureScale = Vector2.One;
        paneMat.mainTextureOffset = Vector2.Zero;
    }

    /// <summary>A shot bounced off: the glass flashes white and the mirror rocks on its stand.</summary>
    public void Flash() => flashAge = 0f;

    private void Rock()
    {
        if (!haveRest) { rest = look!.localRotation; haveRest = true; }
        if (flashAge < 0f) return;
        flashAge += Time.unscaledDeltaTime;
        const float time = 0.6f;
        float u = flashAge / time;
        if (u >= 1f)
        {
            flashAge = -1f;
            look!.localRotation = rest;
            if (paneMat != null) paneMat.emission = Color.black;
            return;
        }
        float fade = (1f - u) * (1f - u);
        look!.localRotation = rest * Rotation.AngleAxis(5f * fade * MathF.Sin(flashAge * 38f), Vector3.UnitX);
        if (paneMat != null) paneMat.emission = Color.white * (0.8f * fade);
    }
}
