using static GrimGuess.Game.CharacterSkeleton;

namespace GrimGuess.Game;

/// <summary>
/// The item icons: each item's own model (a skin on a bust, a hat on a plain head, a pet) drawn once at
/// start-up by a camera of its own into its cell of one atlas texture per type, while the loading bar
/// shows; the atlas keeps the picture for the run and the shop opens without drawing anything. Each
/// sprite is named as its item, so <see cref="GameManager.GetSprite(string, TypeItem)"/> finds it. Where
/// nothing draws frames (headless runs, tests) the sprites are named placeholders on a plain texture.
/// A cell is as large as the largest icon can be drawn on the window's monitor (see <see cref="CellFor"/>),
/// not larger: the atlases and their depth buffers while they are drawn are memory for the whole run.
/// </summary>
public static class ItemIcons
{
    public const int Columns = 8;
    /// <summary>Cell sizes in pixels: from, to, and the step they are rounded up by.</summary>
    public const int MinCell = 64, MaxCell = 256, CellStep = 32;
    /// <summary>The largest an icon is drawn, in pixels of the 1080 × 1920 design: the chest's prize.</summary>
    public const float LargestDrawn = 260f;
    /// <summary>Where the studio stands: far below every scene.</summary>
    public static readonly Vector3 StudioAt = new(0f, -4000f, 0f);
    /// <summary>Skins are shown in a colour of neither side.</summary>
    public static readonly Color IconTeam = Color.FromHex("#A98BFF");

    /// <summary>Fills the three atlases of <paramref name="gm"/> from its lists (once per run). Where frames are
    /// drawn, the pictures come over the next frames (see <see cref="IconStudio"/>); the studio returned says
    /// when they are all in (null when there is nothing left to draw).</summary>
    public static IconStudio? Build(GameManager gm)
    {
        if (gm.SkinsSpriteAtlas != null && gm.hatsSpriteAtlas != null && gm.petsSpriteAtlas != null) return null;
        bool draws = Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.drawsFrames == true;
        IconStudio? studio = null;
        if (draws)
        {
            var go = new GameObject("Icon Studio");
            go.transform.position = StudioAt;
            studio = go.AddComponent<IconStudio>();
            var light = new GameObject("Icon Light").AddComponent<Light>();
            light.transform.SetParent(go.transform, false);
            // From above the cameras' side, on the models' faces (they face +Z, the cameras look back at them).
            light.transform.rotation = Rotation.Euler(40f, 205f, 0f);
            light.intensity = 0.72f;
            light.shadows = LightShadows.None;
        }
        gm.SkinsSpriteAtlas = Atlas("Skins", gm.listSkin.data, TypeItem.Skin, studio);
        gm.hatsSpriteAtlas = Atlas("Hats", gm.listHat.data, TypeItem.Hat, studio);
        gm.petsSpriteAtlas = Atlas("Pets", gm.listPet.data, TypeItem.Pet, studio);
        if (studio != null) Layers.Put(studio.gameObject, Layers.Icons);
        return studio;
    }

    /// <summary>The cell for a window that can get as large as <paramref name="width"/> × <paramref name="height"/>
    /// pixels: the largest icon's size there (the canvas fits the design whole, by its height or, on narrower
    /// windows, its width), rounded up to the step, within the smallest and largest cell.</summary>
    public static int CellFor(int width, int height)
    {
        float scale = MathF.Min(width / UIKit.Design.X, height / UIKit.Design.Y);
        int drawn = (int)MathF.Ceiling(LargestDrawn * scale - 0.001f);
        int cell = (drawn + CellStep - 1) / CellStep * CellStep;
        return Math.Clamp(cell, MinCell, MaxCell);
    }

    private static SpriteAtlas Atlas(string name, List<ItemData> items, TypeItem type, IconStudio? studio)
    {
        var atlas = new SpriteAtlas(name);
        int n = Math.Max(1, items.Count);
        int rows = (n + Columns - 1) / Columns;
        if (studio == null)
        {
            var plain = new Texture2D(4, 4, name + " placeholder");
            plain.Fill(new Color(0.75f, 0.78f, 0.88f, 1f));
            plain.Apply();
            foreach (var item in items) atlas.Add(new Sprite(plain, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), item.name));
            return atlas;
        }
        int cell = CellFor(Screen.maxWidth, Screen.maxHeight);
        var texture = new RenderTexture(Columns * cell, rows * cell, name + " icons");
        for (int i = 0; i < items.Count; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Cameras count from the bottom left, sprites from the top left.
            atlas.Add(new Sprite(texture, new Rect(col * cell, row * cell, cell, cell), items[i].name));
            var stage = new GameObject(items[i].name).transform;
            stage.SetParent(studio.transform, false);
            stage.localPosition = new Vector3(i * 20f, (int)type * 40f, 0f);
            var (center, radius) = Model(items[i].name, type, stage);
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.transform.SetParent(stage, false);
            cam.targetTexture = texture;
            cam.rect = new Rect(col / (float)Columns, 1f - (row + 1) / (float)rows, 1f / Columns, 1f / rows);
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.clear;
            cam.cullingMask = 1 << Layers.Icons;
            cam.fieldOfView = 24f;
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(type == TypeItem.Hat ? -20f : -12f, type == TypeItem.Skin ? 24f : 32f, 0f));
            float distance = radius / MathF.Sin(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) * 0.92f;
            cam.transform.localPosition = center + dir * distance;
            cam.transform.LookAt(stage.TransformPoint(center), Vector3.UnitY);
            cam.nearClipPlane = 0.05f;
            cam.farClipPlane = distance + radius * 3f;
            cam.enabled = false;   // drawn once, on request
            studio.cameras.Add(cam);
        }
        return atlas;
    }

    /// <summary>Builds every item's model once, in a runtime of its own thrown away after (a warm-up: the
    /// meshes stay in the shared caches and the code has run, so the bake builds its studio quickly).</summary>
    internal static void WarmUpModels()
    {
        using var rt = new Runtime(seed: 0);
        var studio = new GameObject("Icon warm-up").transform;
        Transform Stage(string name) { var t = new GameObject(name).transform; t.SetParent(studio, false); return t; }
        foreach (var name in CharacterLooks.Skins.Keys) Model(name, TypeItem.Skin, Stage(name));
        foreach (var name in CharacterLooks.Hats.Keys) Model(name, TypeItem.Hat, Stage(name));
        foreach (var (name, _) in PetBook.All) Model(name, TypeItem.Pet, Stage(name));
        Model(CharacterLooks.DefaultPet, TypeItem.Pet, Stage(CharacterLooks.DefaultPet));
    }

    /// <summary>The item's model on <paramref name="stage"/>; returns the centre (stage space) and radius to frame.</summary>
    private static (Vector3 center, float radius) Model(string item, TypeItem type, Transform stage)
    {
        switch (type)
        {
            case TypeItem.Skin:
            {
                var bones = CharacterSkeleton.Build(stage);
                var parts = new List<GameObject>();
                if (CharacterLooks.Skins.TryGetValue(item, out var build)) build(bones, IconTeam, parts);
                // Head and shoulders.
                return (new Vector3(0f, 1.4f, 0f), 0.54f);
            }
            case TypeItem.Hat:
            {
                var head = ContentKit.Node(stage, "Head");
                ContentKit.Part(head, "Skull", ContentKit.Cached("char/skull", () => MeshFactory.Sphere(HeadRadius, 40, 20)), ContentKit.Mat(Color.FromHex("#E4E7F2"), 0.3f), SkullCenter);
                var hat = ContentKit.Node(head, "Hat", CharacterLooks.Crown);
                if (CharacterLooks.Hats.TryGetValue(item, out var build)) build(hat, IconTeam);
                // Framed on the hat, the head's top under it for scale.
                if (item == CharacterLooks.DefaultHat) return (CharacterLooks.Crown + new Vector3(0f, -0.12f, 0f), 0.4f);
                var b = LocalBounds(hat, stage);
                b.Encapsulate(CharacterLooks.Crown - new Vector3(0f, 0.12f, 0f));
                return (b.center, MathF.Max(0.3f, b.extents.Length() * 0.92f));
            }
            default:
            {
                var pet = ContentKit.Node(stage, "Pet");
                if (item == CharacterLooks.DefaultPet) NoneSign(pet);
                else if (PetBook.Has(item)) PetBook.Build(item, pet);
                var b = LocalBounds(pet, stage);
                return (b.center, MathF.Max(0.2f, b.extents.Length() * 0.9f));
            }
        }
    }

    /// <summary>The box around the meshes under <paramref name="root"/>, in <paramref name="space"/>'s space.</summary>
    private static Bounds LocalBounds(Transform root, Transform space)
    {
        bool any = false;
        var b = new Bounds();
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh == null) continue;
            var (min, max) = r.mesh.GetBounds();
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var p = space.InverseTransformPoint(Vector3.Transform(corner, m));
                if (!any) { b = new Bounds(p, Vector3.Zero); any = true; }
                else b.Encapsulate(p);
            }
        }
        return any ? b : new Bounds(Vector3.Zero, Vector3.One * 0.4f);
    }

    /// <summary>"No pet": a ring with a bar across.</summary>
    private static void NoneSign(Transform at)
    {
        var grey = ContentKit.Mat(Color.FromHex("#C9CEDF"), 0.4f);
        var sign = ContentKit.Node(at, "None", Vector3.Zero, new Vector3(90f, 0f, 0f));
        ContentKit.Part(sign, "Ring", Shapes.Ring(0.14f, 0.025f, 32), grey);
        // The ring lies in the sign's XZ plane; the bar too, corner to corner.
        ContentKit.Part(sign, "Bar", Shapes.Capsule(0.025f, 0.28f, 10), grey, Vector3.Zero, new Vector3(90f, 45f, 0f));
    }
}

/// <summary>The icon studio: asks its cameras for one picture each, a few cameras a frame so that no frame
/// of the loading screen holds for all of them, then goes away.</summary>
public class IconStudio : Behaviour
{
    /// <summary>Pictures asked for per frame (each a small draw of one model).</summary>
    public const int PerFrame = 8;
    public List<Camera> cameras = new();
    [NonSerialized] private int frames, rendered;

    /// <summary>Every camera has asked for its picture (the atlases are whole once this frame is drawn).</summary>
    public bool done => rendered >= cameras.Count;

    protected override void Update()
    {
        frames++;
        // From the first frame on: the models were built with the studio, so they have all woken. That
        // frame draws one picture only, as it also pays for the graphics driver readying its 3D drawing,
        // and the sooner that long frame comes in the loading screen's first pause, the less it holds it up.
        if (frames >= 1 && !done)
        {
            int end = Math.Min(cameras.Count, rendered + (rendered == 0 ? 1 : PerFrame));
            for (; rendered < end; rendered++) cameras[rendered].Render();
        }
        else if (done && frames >= 4) Destroy(gameObject);
    }
}
