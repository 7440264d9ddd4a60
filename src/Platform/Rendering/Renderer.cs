using System.Numerics;

namespace GrimGuess.Platform.Rendering;

/// <summary>
/// Something drawn in the 3D scene. A renderer is drawn while it is enabled and its object is active; the
/// <see cref="RenderSystem"/> keeps the list of those and gathers them once per frame.
///
/// Materials follow the common engine model: <see cref="sharedMaterial"/> is the asset shared with other
/// renderers; reading <see cref="material"/> the first time replaces it with a private copy for this
/// renderer, so tinting one object never changes the others.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? sharedMaterialField;
    /// <summary>True once <see cref="sharedMaterialField"/> is this renderer's own copy. A copied object
    /// starts without one: its first <see cref="material"/> access copies again.</summary>
    [NonSerialized] private bool ownsMaterial;
    [NonSerialized] internal int registrySlot = -1;
    /// <summary>Where the last gather put this renderer in <see cref="RenderList.items"/> (-1 = not drawn).</summary>
    [NonSerialized] internal int itemIndex = -1;

    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>Draw order among transparent objects before distance (higher draws later, on top).</summary>
    public int sortingOrder;

    /// <summary>The material as assigned (possibly shared with other renderers).</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterialField;
        set { sharedMaterialField = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one (or makes a plain
    /// white material when none is set); setting it makes the given material this renderer's own.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial || sharedMaterialField == null)
            {
                sharedMaterialField = sharedMaterialField == null
                    ? new Material("Default (Instance)")
                    : new Material(sharedMaterialField) { name = sharedMaterialField.name + " (Instance)" };
                ownsMaterial = true;
            }
            return sharedMaterialField;
        }
        set { sharedMaterialField = value; ownsMaterial = value != null; }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Drawn at all this frame (enabled, active, with something to draw).</summary>
    public bool isVisible => isActiveAndEnabled && HasContent;

    internal abstract bool HasContent { get; }

    protected override void OnEnable() => RenderSystem.Current.Register(this);
    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.Unregister(this);
}

/// <summary>Holds the mesh of an object for a <see cref="MeshRenderer"/> on the same object (the
/// two-component pattern of the common engine model; a renderer can also hold its mesh itself).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    /// <summary>The same mesh as <see cref="sharedMesh"/>: meshes here are made by code and shared on purpose.</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? meshField;
    [NonSerialized] private MeshFilter? filter;

    /// <summary>The mesh drawn: the one set here, or else the one of a <see cref="MeshFilter"/> on the object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (meshField != null) return meshField;
            if (filter is null || filter.destroyed) filter = owner?.GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
        set => meshField = value;
    }

    internal override bool HasContent => mesh != null && sharedMaterial != null;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            return m == null ? new Bounds(transform.position, Vector3.Zero) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    /// <summary>A new object that draws <paramref name="mesh"/> with <paramref name="material"/>, placed
    /// under <paramref name="parent"/> at a local position.</summary>
    public static MeshRenderer Create(string name, Mesh mesh, Material material, Transform? parent = null, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }
}
