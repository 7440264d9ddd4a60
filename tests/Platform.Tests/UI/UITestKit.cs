using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Platform.Tests.UI;

/// <summary>Builds small canvases and drives the mouse frame by frame.</summary>
internal static class UITestKit
{
    public const float Dt = 1f / 60f;

    public static Canvas MakeCanvas(string name = "Canvas", float match = 0f, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        var s = go.AddComponent<CanvasScaler>();
        s.matchWidthOrHeight = match;
        return c;
    }

    /// <summary>A child rectangle with point anchors at <paramref name="anchor"/>, centred pivot.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var r = (RectTransform)GameObject.CreateUI(name, parent).transform;
        r.anchorMin = r.anchorMax = anchor;
        r.sizeDelta = size;
        r.anchoredPosition = pos;
        return r;
    }

    public static Image Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var r = Rect(parent, name, new Vector2(0.5f, 0.5f), pos, size);
        return r.gameObject.AddComponent<Image>();
    }

    public static Button MakeButton(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Box(parent, name, pos, size);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>The window point (pixels, origin bottom left) at the centre of a rectangle.</summary>
    public static Vector2 Centre(RectTransform r) => r.screenRect.center;

    /// <summary>One frame with the mouse at <paramref name="p"/> and the left button as given.</summary>
    public static void Frame(this Runtime rt, Vector2 p, bool down = false, Vector2 scroll = default)
    {
        var s = Input.state;
        s.BeginFrame();
        s.SetMousePosition(p);
        s.SetMouseButton(0, down);
        if (scroll != Vector2.Zero) s.AddScroll(scroll);
        rt.Step(Dt);
    }

    public static void Key(this Runtime rt, KeyCode k, Vector2 mouse)
    {
        var s = Input.state;
        s.BeginFrame();
        s.SetMousePosition(mouse);
        s.TapKey(k);
        rt.Step(Dt);
        s.BeginFrame();
    }

    /// <summary>Moves there, presses, releases: three frames.</summary>
    public static void Click(this Runtime rt, Vector2 p)
    {
        rt.Frame(p);
        rt.Frame(p, down: true);
        rt.Frame(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames,
    /// then releases there (or holds when <paramref name="release"/> is false).</summary>
    public static void Drag(this Runtime rt, Vector2 from, Vector2 to, int steps, bool release = true)
    {
        rt.Frame(from);
        rt.Frame(from, down: true);
        for (int i = 1; i <= steps; i++) rt.Frame(Vector2.Lerp(from, to, i / (float)steps), down: true);
        if (release) rt.Frame(to);
    }

    public static void AssertNear(float expected, float actual, float tol = 0.01f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    public static void AssertNear(Vector2 expected, Vector2 actual, float tol = 0.01f)
        => Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    public static void AssertRect(Rect expected, Rect actual, float tol = 0.01f)
        => Assert.True(MathF.Abs(expected.x - actual.x) <= tol && MathF.Abs(expected.y - actual.y) <= tol
                       && MathF.Abs(expected.width - actual.width) <= tol && MathF.Abs(expected.height - actual.height) <= tol,
            $"expected {expected}, got {actual}");
}
