using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.UI;
using static GrimGuess.Platform.Tests.UI.UITestKit;

namespace GrimGuess.Platform.Tests.UI;

public class DrawListTests
{
    private static List<UIDrawCommand> Commands(Runtime rt)
    {
        rt.Step(Dt);
        return rt.GetSystem<UISystem>().drawList.commands;
    }

    private static string Names(Runtime rt, Dictionary<Color, string> byColor)
        => string.Join(" ", Commands(rt).Select(c => c.kind switch
        {
            UIDrawKind.ClipPush => "[",
            UIDrawKind.ClipPop => "]",
            UIDrawKind.Text => c.text!,
            _ => byColor.TryGetValue(c.color, out var n) ? n : "?",
        }));

    [Fact]
    public void Drawing_follows_canvas_sorting_then_the_hierarchy()
    {
        using var rt = new Runtime();
        var top = MakeCanvas("Top", sortingOrder: 10);
        var low = MakeCanvas("Low", sortingOrder: -1);
        var mid = MakeCanvas("Mid");
        var colors = new Dictionary<Color, string>();
        Image Add(Transform parent, string name, float shade)
        {
            var img = Box(parent, name, Vector2.Zero, new Vector2(100, 100));
            img.color = new Color(shade, shade, shade, 1f);
            colors[img.color] = name;
            return img;
        }
        var t1 = Add(top.transform, "t1", 0.1f);
        Add(t1.transform, "t1a", 0.2f);
        Add(top.transform, "t2", 0.3f);
        var m1 = Add(mid.transform, "m1", 0.4f);
        var m2 = Add(m1.transform, "m2", 0.5f);
        Add(low.transform, "l1", 0.6f);
        var hidden = Add(mid.transform, "hidden", 0.7f);
        hidden.gameObject.SetActive(false);
        var off = Add(mid.transform, "off", 0.8f);
        off.enabled = false;
        Assert.Equal("l1 m1 m2 t1 t1a t2", Names(rt, colors));

        m2.transform.SetParent(mid.transform, false);   // now after m1's siblings: hidden, off
        low.sortingOrder = 20;
        m1.transform.SetAsLastSibling();
        Assert.Equal("m2 m1 t1 t1a t2 l1", Names(rt, colors));
    }

    [Fact]
    public void Masks_clip_their_children_and_skip_what_lies_outside()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var colors = new Dictionary<Color, string>();
        var view = Box(canvas.transform, "view", Vector2.Zero, new Vector2(400, 400));
        view.color = new Color(0.1f, 0.1f, 0.1f); colors[view.color] = "view";
        view.gameObject.AddComponent<RectMask2D>();
        var inside = Box(view.transform, "in", Vector2.Zero, new Vector2(100, 100));
        inside.color = new Color(0.2f, 0.2f, 0.2f); colors[inside.color] = "in";
        var outside = Box(view.transform, "out", new Vector2(800, 0), new Vector2(100, 100));
        outside.color = new Color(0.3f, 0.3f, 0.3f); colors[outside.color] = "out";
        var after = Box(canvas.transform, "after", new Vector2(0, 600), new Vector2(100, 100));
        after.color = new Color(0.4f, 0.4f, 0.4f); colors[after.color] = "after";
        Assert.Equal("view [ in ] after", Names(rt, colors));
        var push = Commands(rt).First(c => c.kind == UIDrawKind.ClipPush);
        AssertRect(new Rect(340, 760, 400, 400), push.rect);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.78f, 0f, 0f, 0.78f, 1f, 0f, 0f, 0.78f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 0.25f, 1f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 0f, 0f, 1f, 0.3f, 0f, 0.7f, 1f, 0.3f)]     // from the bottom: the sprite's lower rows
    [InlineData(FillMethod.Vertical, 1, 0.3f, 0f, 0.7f, 1f, 0.3f, 0f, 0f, 1f, 0.3f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f)]
    public void Fills_cut_the_rect_and_the_sprite_alike(FillMethod method, int origin, float amount,
        float px, float py, float pw, float ph, float ux, float uy, float uw, float uh)
    {
        Image.FillCut(method, origin, amount, out var part, out var uv);
        AssertRect(new Rect(px, py, pw, ph), part, 1e-5f);
        AssertRect(new Rect(ux, uy, uw, uh), uv, 1e-5f);
    }

    [Fact]
    public void A_filled_bar_draws_the_cut_in_window_pixels()
    {
        using var rt = new Runtime();
        Screen.SetSize(540, 960);
        var canvas = MakeCanvas();
        var bar = Box(canvas.transform, "Bar", new Vector2(0, 0), new Vector2(800, 60));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.78f;
        bar.cornerRadius = 30f;
        var spriteBar = Box(canvas.transform, "SpriteBar", new Vector2(0, -200), new Vector2(800, 60));
        spriteBar.sprite = UISprites.roundedRect;
        spriteBar.type = ImageType.Filled;
        spriteBar.fillMethod = FillMethod.Vertical;
        spriteBar.fillAmount = 0.5f;
        var empty = Box(canvas.transform, "Empty", new Vector2(0, 200), new Vector2(800, 60));
        empty.type = ImageType.Filled;
        empty.fillAmount = 0f;
        var cmds = Commands(rt);
        Assert.Equal(2, cmds.Count);
        // The canvas is 1080 wide at half scale: the bar spans x 70..470 px, its 78% ends at 382.
        AssertRect(new Rect(70, 465, 312, 30), cmds[0].rect, 0.01f);
        Assert.Equal(15f, cmds[0].cornerRadius, 3);
        Assert.Equal(UIDrawKind.Sprite, cmds[1].kind);
        AssertRect(new Rect(0, 0.5f, 1, 0.5f), cmds[1].uv, 1e-5f);
        AssertRect(new Rect(70, 580, 400, 15), cmds[1].rect, 0.01f);   // the lower half of a bar centred at y 580
    }

    [Fact]
    public void Text_shadow_outline_and_group_alpha_reach_the_commands_in_pixels()
    {
        using var rt = new Runtime();
        Screen.SetSize(540, 960);
        var canvas = MakeCanvas();
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var panel = Box(canvas.transform, "Panel", Vector2.Zero, new Vector2(800, 600));
        panel.color = new Color(0.1f, 0.12f, 0.2f, 0.9f);
        panel.shadowColor = new Color(0, 0, 0, 0.4f);
        panel.shadowOffset = new Vector2(0, -12);
        panel.shadowBlur = 20;
        var label = GameObject.CreateUI("Label", panel.transform).AddComponent<Text>();
        label.rectTransform.Stretch();
        label.text = "Blue Dies First";
        label.font = FontFace.Headline;
        label.fontSize = 80;
        label.color = Color.FromBytes(0, 215, 255);
        label.outlineWidth = 6;
        var cmds = Commands(rt);
        Assert.Equal(0.45f, cmds[0].color.a, 4);
        Assert.Equal(0.4f * 0.9f * 0.5f, cmds[0].shadowColor.a, 4);   // fades with the panel
        Assert.Equal(new Vector2(0, 6), cmds[0].shadowOffset);   // y down in the window
        Assert.Equal(10f, cmds[0].shadowBlur, 3);
        var t = cmds[1];
        Assert.Equal(UIDrawKind.Text, t.kind);
        Assert.Equal(40f, t.fontSize, 3);
        Assert.Equal(3f, t.outlineWidth, 3);
        Assert.Equal(0.5f, t.color.a, 4);
        Assert.Equal(FontFace.Headline, t.font);
    }

    [Fact]
    public void A_pressed_button_draws_smaller_about_its_centre_and_rotation_is_passed_on()
    {
        using var rt = new Runtime();
        var canvas = MakeCanvas();
        var b = MakeButton(canvas.transform, "B", new Vector2(200, 0), new Vector2(400, 200));
        var p = Centre(b.rectTransform);
        rt.Frame(p);
        for (int i = 0; i < 20; i++) rt.Frame(p, true);
        var r = rt.GetSystem<UISystem>().drawList.commands[0].rect;
        Assert.Equal(740f, r.center.X, 2);
        Assert.Equal(960f, r.center.Y, 2);
        Assert.Equal(400f * b.pressedScale, r.width, 1);

        rt.Frame(p);
        b.transform.localEulerAngles = new Vector3(0, 0, 30);   // counter-clockwise in the canvas
        for (int i = 0; i < 20; i++) rt.Frame(new Vector2(5, 5));
        Assert.Equal(-30f, rt.GetSystem<UISystem>().drawList.commands[0].rotation, 2);
    }

    [Fact]
    public void Procedural_sprites_are_white_where_they_tint_and_soft_at_the_edge()
    {
        foreach (var s in new[] { UISprites.circle, UISprites.star, UISprites.check, UISprites.padlock, UISprites.speakerOn, UISprites.heart })
        {
            var t = s.texture!;
            var c = t.GetPixel(t.width / 2, t.height / 2 + (s == UISprites.padlock ? t.height / 6 : 0));
            Assert.True(c.r > 0.99f && c.g > 0.99f && c.b > 0.99f, s.name);
            int partial = 0;
            for (int i = 0; i < t.pixels.Length; i += 4) if (t.pixels[i + 3] is > 10 and < 245) partial++;
            Assert.True(partial > t.width, $"{s.name} has anti-aliased edges");
        }
        Assert.Equal(0f, UISprites.circle.texture!.GetPixel(0, 0).a);
        Assert.NotEqual(Vector4.Zero, UISprites.roundedRect.border);
        Assert.Same(UISprites.star, UISprites.atlas.GetSprite("star"));
    }
}
