/*
 * Checks the camera's mapping between world space, screen pixels and clip space, and the rule by
 * which Camera.main is picked. Each test opens a Runtime, sets the Screen size where pixels
 * matter, builds cameras through MakeCamera and reads their properties at once, without stepping a
 * frame. The screen size and the set of cameras are shared static state, so the order of set-up
 * and assertions within a test matters.
 */
using System.Numerics;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets both orthographicSize and fieldOfView whichever projection is asked for, so one pose
    /// can be run either way. Angles are in degrees.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false, string tag = "Untagged")
    {
        var go = new GameObject("Cam") { tag = tag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.orthographic = ortho;
        c.orthographicSize = 4f;
        c.fieldOfView = 50f;
        return c;
    }

    [Fact]
    public void Plus_x_is_on_the_right_and_plus_y_on_top_for_a_camera_looking_forward()
    {
        using var rt = new Runtime(seed: 1);
        Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        // Half of 540 × 960. Z is not a pixel value but the distance in front of the camera: from
        // z = -10 to the origin is 10.
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > centre.X + 50f, $"+X landed at x={right.X}");
        Assert.True(up.Y > centre.Y + 50f, $"+Y landed at y={up.Y} (screen y grows upward)");
    }

    /// <summary>
    /// Camera position, Euler angles, orthographic flag, world point. A new row needs a point in
    /// front of its camera; in the first one the depth is 3 - (-10) = 13.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, Vector3> Poses => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero, false, new Vector3(1.5f, -2f, 3f) },
        { new Vector3(0, 4.4f, -9.5f), new Vector3(18f, 0f, 0f), false, new Vector3(-1.5f, 0f, 1f) },
        { new Vector3(3, 2, 1), new Vector3(-20f, 130f, 10f), false, new Vector3(6f, 4.5f, -1.5f) },
        { new Vector3(0, 0, -10), Vector3.Zero, true, new Vector3(2f, 1f, 5f) },
        { new Vector3(-4, 6, 2), new Vector3(60f, 45f, 0f), true, new Vector3(-2f, 0f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_point_round_trip_and_ray_through_it(Vector3 camPos, Vector3 euler, bool ortho, Vector3 world)
    {
        using var rt = new Runtime(seed: 1);
        Screen.SetSize(1280, 720);
        var cam = MakeCamera(camPos, euler, ortho);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, "test point must be in front");

        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"round trip {world} -> {screen} -> {back}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.origin;
        // Projecting onto the direction gives the closest point of the ray, so the distance left
        // over is the sideways miss. This only holds for a unit direction, which the last
        // assertion checks.
        float along = Vector3.Dot(toPoint, ray.direction);
        float miss = Vector3.Distance(ray.GetPoint(along), world);
        Assert.True(along > 0f);
        Assert.True(miss < 1e-3f, $"ray passes {miss} from the point");
        Assert.Equal(1f, ray.direction.Length(), 4);
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_clip_depth()
    {
        using var rt = new Runtime(seed: 1);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 50f;
        var p = cam.projectionMatrix;
        // The camera looks along +Z, so the near plane is at z = +0.5. Depth is only comparable
        // after dividing by W, and it runs from -1 to 1.
        var n = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var f = Vector4.Transform(new Vector4(0, 0, 50f, 1), p);
        Assert.Equal(-1f, n.Z / n.W, 4);
        Assert.Equal(1f, f.Z / f.W, 4);
    }

    [Fact]
    public void Aspect_comes_from_the_screen_or_the_target_texture()
    {
        using var rt = new Runtime(seed: 1);
        Screen.SetSize(1080, 1920);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(1080f / 1920f, cam.aspect, 5);
        // The texture takes over from the screen: 256 / 128 = 2, no longer 1080 / 1920.
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.aspect, 5);
        Assert.Equal(256, cam.pixelWidth);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_tagged_one_or_else_the_first()
    {
        using var rt = new Runtime(seed: 1);
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.main);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        tagged.enabled = true;
        tagged.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);
        // Only the tagged camera is left and its object is inactive, so it is neither main nor
        // counted.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(Camera.main);
        Assert.Equal(0, Camera.allCamerasCount);
    }
}
