namespace GrimGuess.Game;

/// <summary>
/// A row of lamps that counts a shooter's shots left: each <see cref="Spend"/> puts out the last lamp
/// still lit; with none lit it does nothing. A gallery's rig calls it with each shot.
/// </summary>
public class ShotLamps : Behaviour
{
    public List<MeshRenderer> lamps = new();
    public Material? lit;
    public Material? spent;

    [NonSerialized] private int used;

    /// <summary>How many lamps are still lit.</summary>
    public int left => Math.Max(0, lamps.Count - used);

    /// <summary>Lights the first <paramref name="count"/> lamps and puts out the rest.</summary>
    public void Show(int count)
    {
        used = Math.Clamp(lamps.Count - count, 0, lamps.Count);
        for (int i = 0; i < lamps.Count; i++) lamps[i].sharedMaterial = i < lamps.Count - used ? lit : spent;
    }

    public void Spend()
    {
        if (used >= lamps.Count) return;
        used++;
        lamps[lamps.Count - used].sharedMaterial = spent;
    }
}

/// <summary>Cues from a gallery rig's clips to the two shooters' lamp boards: Spend(1) for Blue, any other for Red.</summary>
public class ShotLampCues : Behaviour
{
    public ShotLamps? blue;
    public ShotLamps? red;

    public void Spend(int player) => (player == 1 ? blue : red)?.Spend();
}
