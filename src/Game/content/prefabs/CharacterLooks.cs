using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using static GrimGuess.Game.CharacterSkeleton;
using static GrimGuess.Game.ContentKit;

namespace GrimGuess.Game;

/// <summary>Builds one skin's visible parts onto a skeleton: each part is added under its bone and
/// listed in <c>parts</c> (so the skin's object can show and hide them together).</summary>
public delegate void SkinBuilder(Transform[] bones, Color team, List<GameObject> parts);

/// <summary>Builds one hat under <c>hat</c>, an object sitting on the crown of the head (y up, z forward).</summary>
public delegate void HatBuilder(Transform hat, Color team);

/// <summary>
/// The looks a character can wear, by catalogue name. Add a skin or a hat by adding a builder here: the
/// factory makes one object per entry (hidden unless worn) on the character and on its ragdoll.
/// </summary>
public static class CharacterLooks
{
    public const string DefaultSkin = "Classic";
    public const string DefaultHat = "NoHat";

    public const string DefaultPet = "NoPet";

    /// <summary>Skins and hats by catalogue name (the books hold the looks); tests may add their own.</summary>
    public static readonly Dictionary<string, SkinBuilder> Skins = SkinBook.All.ToDictionary(e => e.name, e => SkinBook.Builder(e.name), StringComparer.Ordinal);

    public static readonly Dictionary<string, HatBuilder> Hats = HatBook.All.ToDictionary(e => e.name, e => HatBook.Builder(e.name), StringComparer.Ordinal);

    /// <summary>The crown of the head, in the Head bone's space: where hats sit.</summary>
    public static readonly Vector3 Crown = SkullCenter + new Vector3(0f, HeadRadius * 0.86f, 0f);

    /// <summary>Makes the pet holder: one object per pet of the catalogue, named as the item, hidden but
    /// "no pet". Pets are renderers only (no collider, no body).</summary>
    public static Transform BuildPets(Transform parent, string name = "Pets")
    {
        var holder = Node(parent, name);
        foreach (var (pet, _) in PetBook.All)
        {
            var go = new GameObject(pet);
            go.transform.SetParent(holder, false);
            PetBook.Build(pet, go.transform);
            go.SetActive(pet == DefaultPet);
        }
        return holder;
    }

    // ---- the dead face --------------------------------------------------------------------------------

    /// <summary>
    /// The face of the dead on a ragdoll's head, hidden until death: a cross for each eye and an open mouth,
    /// shown by <see cref="DeathFace"/> over whatever skin is worn. A skin's face takes part by the names of
    /// its parts under the Head bone: "Eye" (where a cross goes), and with it "Pupil", "Glint", "Brow" and
    /// "Mouth" are hidden on death.
    /// </summary>
    internal static DeathFace DeadFace(GameObject ragdoll, Transform head)
    {
        var fx = ragdoll.AddComponent<DeathFace>();
        var root = Node(head, "Dead Face");
        var ink = Mat(Ink, 0.55f);
        var stroke = Cached("char/deadStroke", () => MeshFactory.Capsule(0.024f, 0.15f, 10, 3));
        Transform Cross(string name)
        {
            var c = Node(root, name);
            Part(c, "Stroke", stroke, ink, Vector3.Zero, new Vector3(0f, 0f, 45f), new Vector3(1f, 1f, 0.5f));
            Part(c, "Stroke", stroke, ink, Vector3.Zero, new Vector3(0f, 0f, -45f), new Vector3(1f, 1f, 0.5f));
            return c;
        }
        fx.crossLeft = Cross("Cross L");
        fx.crossRight = Cross("Cross R");
        // The open mouth: a dark oval with a tongue at its bottom.
        var mouth = Node(root, "Open Mouth");
        Part(mouth, "Hole", Cached("char/deadMouth", () => MeshFactory.Sphere(0.06f, 18, 10)), Mat(Color.FromHex("#3A1420"), 0.3f),
            Vector3.Zero, default, new Vector3(1f, 1.1f, 0.3f));
        Part(mouth, "Tongue", Cached("char/deadTongue", () => MeshFactory.Sphere(0.032f, 14, 8)), Mat(Color.FromHex("#FF7B8C"), 0.4f),
            new Vector3(0f, -0.03f, 0.012f), default, new Vector3(1.2f, 0.7f, 0.35f));
        fx.mouth = mouth;
        fx.head = head;
        fx.face = root.gameObject;
        fx.skullCentre = SkullCenter;
        fx.skullRadius = HeadRadius;
        fx.eyeLeft = SkullCenter + new Vector3(-0.115f, 0.03f, 0.262f);
        fx.eyeRight = SkullCenter + new Vector3(0.115f, 0.03f, 0.262f);
        root.gameObject.SetActive(false);
        return fx;
    }

    // ---- dressing -------------------------------------------------------------------------------------

    /// <summary>Makes the skin and hat holders on a skeleton: one object per entry of the tables, named
    /// as the catalogue item, the defaults shown (a skin's parts are made when it is shown).</summary>
    internal static (Transform skins, Transform hats) Build(Transform owner, Transform[] bones, Color team)
    {
        var skins = Node(owner, "Skins");
        foreach (var (name, build) in Skins)
        {
            var go = new GameObject(name);
            go.transform.SetParent(skins, false);
            var set = go.AddComponent<SkinSet>();
            set.build = build;
            set.bones = bones;
            set.team = team;
            bool shown = name == DefaultSkin;
            go.SetActive(shown);
            set.ShowParts(shown);
        }
        var hats = Node(bones[(int)Bone.Head], "Hats", Crown);
        foreach (var (name, build) in Hats)
        {
            var go = new GameObject(name);
            go.transform.SetParent(hats, false);
            go.SetActive(false);
            var set = go.AddComponent<HatSet>();
            set.build = build;
            set.team = team;
            go.SetActive(name == DefaultHat);
        }
        return (skins, hats);
    }
}
