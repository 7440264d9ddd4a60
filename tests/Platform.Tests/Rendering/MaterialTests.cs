/*
 * Pins down who owns a material: reading a renderer's material gives it a private copy, while
 * sharedMaterial hands out the common one. The first tests follow that ownership through reading,
 * writing, assigning and instantiating, and their order of access matters because the first read
 * is what copies. The rest cover the Material itself: its copy constructor and its access to
 * textures and colours by property name.
 */
using System.Numerics;
using System.Reflection;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Platform.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Assigns through sharedMaterial on purpose: assigning material would make it the renderer's
    /// own, and the copying under test would not happen.
    /// </summary>
    private static MeshRenderer Renderer(string name, Material shared)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Box(Vector3.One);
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Material_access_copies_once_and_leaves_the_shared_material_alone()
    {
        using var rt = new Runtime(seed: 1);
        var shared = new Material(Color.red, "Paint");
        var a = Renderer("A", shared);
        var b = Renderer("B", shared);

        // This read makes the copy. From here on sharedMaterial of this renderer returns the copy
        // too, while b still holds the original.
        var own = a.material;
        own.color = Color.blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal("Paint (Instance)", own.name);
    }

    [Fact]
    public void A_copied_object_gets_its_own_material_on_first_access()
    {
        using var rt = new Runtime(seed: 1);
        var a = Renderer("A", new Material(Color.red));
        var mine = a.material;
        var copy = EngineObject.Instantiate(a);

        // The copy starts from the original's material but must not write into it.
        Assert.Same(mine, copy.sharedMaterial);
        // The read of copy.material on the left runs first and makes the copy, so green lands in
        // that and not in mine.
        copy.material.color = Color.green;
        Assert.NotSame(mine, copy.material);
        Assert.Equal(Color.red, mine.color);
    }

    [Fact]
    public void Setting_material_makes_it_the_renderers_own_without_copying()
    {
        using var rt = new Runtime(seed: 1);
        var r = Renderer("A", new Material());
        var given = new Material(Color.yellow);
        r.material = given;
        Assert.Same(given, r.material);
        r.sharedMaterial = given;
        Assert.NotSame(given, r.material);   // shared again: the next access copies
    }

    [Fact]
    public void Renderer_without_a_material_gets_a_plain_one_on_access()
    {
        using var rt = new Runtime(seed: 1);
        var r = new GameObject("A").AddComponent<MeshRenderer>();
        // Neither material nor sharedMaterial was set, so the getter has to supply one instead of
        // returning null.
        Assert.Equal(Color.white, r.material.color);
    }

    [Fact]
    public void Copy_constructor_copies_every_setting()
    {
        // Give a new setting a value here that differs from its default; otherwise it compares
        // equal below even when the constructor forgets it.
        var src = new Material("Src")
        {
            color = Color.FromBytes(10, 20, 30, 40),
            emission = Color.FromBytes(1, 2, 3),
            mainTexture = new Texture2D(2, 2),
            renderTexture = new RenderTexture(4, 4),
            mainTextureOffset = new Vector2(0.25f, 0.5f),
            mainTextureScale = new Vector2(2f, 3f),
            smoothness = 0.9f,
            unlit = true,
            transparent = true,
            additive = true,
            doubleSided = true,
            renderQueueOffset = 7,
        };
        var copy = new Material(src);
        // Every public field, so that a setting added later without a copy line fails here.
        foreach (var f in typeof(Material).GetFields(BindingFlags.Public | BindingFlags.Instance))
            Assert.True(Equals(f.GetValue(src), f.GetValue(copy)), $"{f.Name} was not copied");
    }

    [Theory]
    [InlineData("_MainTex", true)]
    [InlineData("_BumpMap", false)]
    [InlineData("mainTex", false)]
    public void Texture_offset_and_scale_by_property_name(string property, bool known)
    {
        var m = new Material();
        // Names must match exactly: "mainTex" without the underscore is as unknown as a map that
        // is not supported. Both the setter and the getter must throw.
        if (!known)
        {
            Assert.Throws<ArgumentException>(() => m.SetTextureOffset(property, Vector2.One));
            Assert.Throws<ArgumentException>(() => m.GetTextureScale(property));
            return;
        }
        m.SetTextureOffset(property, new Vector2(0.5f, 0.25f));
        m.SetTextureScale(property, new Vector2(2f, 1f));
        Assert.Equal(new Vector2(0.5f, 0.25f), m.GetTextureOffset(property));
        // The named property and the field are one value, not two that could drift apart.
        Assert.Equal(new Vector2(0.5f, 0.25f), m.mainTextureOffset);
        Assert.Equal(new Vector2(2f, 1f), m.GetTextureScale(property));
    }

    [Theory]
    [InlineData("_Color")]
    [InlineData("_EmissionColor")]
    public void Colours_by_property_name(string property)
    {
        var m = new Material();
        m.SetColor(property, Color.green);
        Assert.Equal(Color.green, m.GetColor(property));
        // Setting the emission must leave the main colour at its default white, which shows the
        // two names do not reach the same field.
        Assert.Equal(property == "_Color" ? Color.green : Color.white, m.color);
        Assert.Throws<ArgumentException>(() => m.SetColor("_Tint", Color.red));
    }
}
