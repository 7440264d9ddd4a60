namespace GrimGuess.Game;

/// <summary>Short forms for level files: a character of either side in one line (also a key of the level:
/// its place along X, and for a gun or bow the delay before it fires), a cue that starts a prop level, the
/// script of an animated rig.</summary>
public static class LevelKit
{
    public static CharacterControl Blue(LevelContext ctx, TypeWeapon weapon, float x, Action<CharacterSetup>? tune = null)
        => Character(ctx, 1, weapon, x, tune);

    public static CharacterControl Red(LevelContext ctx, TypeWeapon weapon, float x, Action<CharacterSetup>? tune = null)
        => Character(ctx, 2, weapon, x, tune);

    private static CharacterControl Character(LevelContext ctx, int player, TypeWeapon weapon, float x, Action<CharacterSetup>? tune)
    {
        var setup = new CharacterSetup { player = player, weapon = weapon, position = new Vector3(x, 0f, 1f) };
        tune?.Invoke(setup);
        var c = CharacterFactory.Create(setup, ctx.root);
        if (player == 1) ctx.blue = c; else ctx.red = c;
        string who = setup.Tag;
        ctx.KeyMove(who, offset =>
        {
            c.transform.position += offset;
            c.pointIntro += offset;
        });
        // Only guns and bows wait for delayAction; a character of a prop level never fires by itself.
        if (!ctx.propLevel && weapon is TypeWeapon.Pistol or TypeWeapon.Rifle or TypeWeapon.Bow)
            ctx.KeyDelay(who + " delay", d => c.delayAction = MathF.Max(0f, c.delayAction + d));
        return c;
    }

    /// <summary>Prop levels: a cue under the level's root that starts what the level adds to it
    /// (<see cref="ActionCue.guns"/>, <see cref="ActionCue.stones"/>, <see cref="ActionCue.activate"/>,
    /// <see cref="ActionCue.then"/>) <paramref name="delay"/> seconds after the action starts. The delay is
    /// a key timing of the level.</summary>
    public static ActionCue OnAction(LevelContext ctx, string name, float delay = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(ctx.root, false);
        var cue = go.AddComponent<ActionCue>();
        cue.delay = delay;
        ctx.KeyDelay(name, d => cue.delay = MathF.Max(0f, cue.delay + d));
        return cue;
    }

    /// <summary>The root of an animated-rig level's rig under the level, left inactive so that nothing in it
    /// wakes before the level has wired it (the level switches it on at the end of its build).</summary>
    public static GameObject Rig(LevelContext ctx, string name)
    {
        var rig = new GameObject(name);
        rig.transform.SetParent(ctx.root, false);
        rig.SetActive(false);
        return rig;
    }

    /// <summary>
    /// Animated-rig levels: the script on <paramref name="rig"/> for two factory-made characters it carries —
    /// each one's held gun as gun_1 / gun_2, set to fire along the yaw it will face when it fires
    /// (<paramref name="blueYaw"/>, <paramref name="redYaw"/>), a reload click on each gun, a death voice
    /// for each, and <see cref="DuelCues"/> so the rig's clips can cue the characters' own walk, halt and aim.
    /// </summary>
    public static AnimationScript RigScript(GameObject rig, CharacterControl blue, CharacterControl red, float blueYaw = 90f, float redYaw = 270f)
    {
        Gun GunOf(CharacterControl c, float yaw)
        {
            var gun = c.listWeapon[(int)c.typeWeapon].GetComponent<Gun>()
                ?? throw new ArgumentException($"{c.name} holds no gun for the rig to fire.", nameof(blue));
            gun.SetAngleY(yaw);
            GameSounds.Source(gun.gameObject, SoundNames.ReloadClick);
            return gun;
        }
        var script = rig.AddComponent<AnimationScript>();
        script.gun_1 = GunOf(blue, blueYaw);
        script.gun_2 = GunOf(red, redYaw);
        script.soundDead_1 = GameSounds.Source(rig, SoundNames.DeathCries[0], 0.8f);
        script.soundDead_2 = GameSounds.Source(rig, SoundNames.DeathCries[1], 0.8f);
        var cues = rig.AddComponent<DuelCues>();
        cues.blue = blue;
        cues.red = red;
        return script;
    }

    /// <summary>A point on the flight plane a steered shot passes, shown as a glowing ring unless
    /// <paramref name="ring"/> is off (the shot's dotted line shows its way either way).</summary>
    public static Transform Waypoint(LevelContext ctx, string name, Vector3 at, bool ring = true)
    {
        var t = ContentKit.Node(ctx.root, name, at);
        if (!ring) return t;
        var torus = ContentKit.Cached("waypoint ring", () => MeshFactory.Torus(0.16f, 0.03f, 24, 8));
        var mat = ContentKit.Mat(Color.FromHex("#FFE066"), 0.6f, unlit: true);
        var r = ContentKit.Part(t, "Ring", torus, mat, Vector3.Zero, new Vector3(90f, 0f, 0f));
        r.castShadows = false;
        return t;
    }
}
