namespace GrimGuess.Platform.Rendering;

/// <summary>
/// A coloured outline around the meshes of an object and its children (a highlight for the thing to tap or
/// the one that was picked). Switch it with <see cref="Behaviour.enabled"/> or <see cref="isOn"/>. The width
/// is in pixels of a 1080-pixel-tall view and scales with the view's height, so it looks the same at any
/// window size.
/// </summary>
public sealed class Outline : Behaviour
{
    public Color color = Color.FromBytes(255, 236, 96);
    public float width = 6f;
    /// <summary>Outline the meshes of child objects too (a character made of parts).</summary>
    public bool includeChildren = true;

    [NonSerialized] internal int registrySlot = -1;

    public bool isOn { get => enabled; set => enabled = value; }

    protected override void OnEnable() => RenderSystem.Current.Register(this);
    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<RenderSystem>()?.Unregister(this);
}
