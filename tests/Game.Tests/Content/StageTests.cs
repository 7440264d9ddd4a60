using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

public class StageTests
{
    public static TheoryData<StageTheme, int> ThemesAndSeeds
    {
        get
        {
            var data = new TheoryData<StageTheme, int>();
            foreach (var t in Enum.GetValues<StageTheme>())
                foreach (int seed in new[] { 1, 2, 3 }) data.Add(t, seed);
            return data;
        }
    }

    /// <summary>World positions and colours of every vertex drawn by the stage, with the renderer's name.</summary>
    private static IEnumerable<(string name, Vector3 p, Color c)> Vertices(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.mesh!;
            var world = r.transform.localToWorldMatrix;
            var mat = r.sharedMaterial!.color;
            for (int i = 0; i < m.vertices.Length; i++)
                yield return (r.name, Vector3.Transform(m.vertices[i], world), (m.colors != null ? m.colors[i] : Color.white) * mat);
        }
    }

    [Theory]
    [MemberData(nameof(ThemesAndSeeds))]
    public void Each_theme_builds_a_complete_stage_and_keeps_the_action_area_clear(StageTheme theme, int seed)
    {
        using var rig = new PropRig(floor: false);
        var stage = rig.Build(() => Stage.Build(theme, seed: seed));
        Assert.Empty(Wiring.Missing(stage.root));

        // The floor's top is y = 0 under the whole action area.
        var hit = Physics.Raycast(new Vector3(0f, 5f, 1f), -Vector3.UnitY, out var info, 10f);
        Assert.True(hit);
        Assert.Equal(0f, info.point.Y, 3);
        Assert.Same(stage.floor, info.collider);

        foreach (var (name, p, c) in Vertices(stage.root))
        {
            if (name is "Floor" or "Floor Slab" or "Ground" or "Sea") continue;
            bool inAction = p.X > -4.5f && p.X < 4.5f && p.Z > -0.5f && p.Z < 2.5f && p.Y > 0.01f && p.Y < 6f;
            Assert.False(inAction, $"{theme}: '{name}' reaches into the action area at {p}");
            bool tallInFront = p.X > -4f && p.X < 4f && p.Z < -0.5f && p.Y > 0.6f;
            Assert.False(tallInFront, $"{theme}: '{name}' stands tall in front of the action at {p}");
            Assert.True(MathF.Max(c.r, MathF.Max(c.g, c.b)) > 0.08f, $"{theme}: '{name}' has a near-black colour {c}");
        }
        rig.Run(0.5f);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void The_themes_have_their_own_palettes_and_soft_light()
    {
        var looks = Enum.GetValues<StageTheme>().Select(Stage.Look).ToList();
        Assert.True(looks.Count >= 6);
        Assert.Equal(looks.Count, looks.Select(l => (l.skyTop, l.floorColor)).Distinct().Count());
        foreach (var l in looks)
        {
            // A soft ambient term (never black shadows) and a warm key light from the upper left, in front.
            Assert.True(MathF.Min(l.ambientSky.r, MathF.Min(l.ambientSky.g, l.ambientSky.b)) > 0.3f);
            Assert.True(l.sunColor.r >= l.sunColor.b, "warm key light");
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(l.sunEuler));
            Assert.True(dir.Y < -0.5f && dir.X > 0f && dir.Z > 0f, $"light travels down, to the right and away from the camera: {dir}");
        }
    }

    [Fact]
    public void Applying_a_look_sets_the_camera_sky_the_light_and_the_ambient()
    {
        using var rig = new PropRig(floor: false);
        var (cam, sun) = rig.Build(() => (new GameObject("Cam").AddComponent<Camera>(), new GameObject("Sun").AddComponent<Light>()));
        var look = Stage.Look(StageTheme.NightCarnival);
        look.Apply(cam, sun);
        Assert.Equal(look.skyTop, cam.skyTopColor);
        Assert.Equal(CameraClearFlags.Sky, cam.clearFlags);
        Assert.Equal(look.sunColor, sun.color);
        Assert.Equal(look.ambientGround, RenderSettings.ambientGroundColor);
        Assert.Equal(look.rimStrength, RenderSettings.rimStrength);
    }
}
