/*
 * Exercises bullets, characters, bombs, rigs and dressing components in a simulated game loop
 * rather than through mocks. A test first creates a Runtime, then builds its objects in code, and
 * finally advances the loop with Step (one frame) or Run (a span of seconds) before reading
 * component state. Wall, MakeBullet and Gunner supply the repeated fixtures, and DuelRig puts two
 * Gunner results under one rig. Objects whose start-up depends on their fields are built inactive
 * and switched on once those fields are set, so that order must be kept when a fixture is
 * extended.
 */
using GrimGuess.Game;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game.Tests.Actors;

/// <summary>The rules of the actors, on small hand-made fixtures (no prefabs): what each hitter,
/// trap and dressing component does, and when.</summary>
public class ActorRulesTests
{
    /// <summary>
    /// Counts hits through both ITakeDamage overloads in one field, so a hitter may use either, and
    /// one that called both for a single contact would show up as 2 instead of 1.
    /// </summary>
    private sealed class Target : Behaviour, ITakeDamage
    {
        public int hits;
        public Vector3 lastDir;
        public void TakeDamage(Vector3 _dir) { hits++; lastDir = _dir; }
        public void TakeDamage(Vector3 _dir, GameObject go) { hits++; lastDir = _dir; }
    }

    /// <summary>
    /// Builds a slab 0.2 thick along X and 2 units wide in Y and Z, centred on the given point.
    /// Placed at y = 1 and z = 1 it spans 0 to 2 on both axes, so a shot along X at that height
    /// meets it squarely.
    /// </summary>
    private static Target Wall(string name, Vector3 at, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 2f, 2f);
        box.isTrigger = trigger;
        return go.AddComponent<Target>();
    }

    /// <summary>
    /// Returns the bullet still inactive: the caller finishes its set-up, such as a curve bullet's
    /// path, and then activates it to start the flight. The heading becomes the object's rotation,
    /// so its forward axis is the direction of travel that the tests later read back.
    /// </summary>
    private static Bullet MakeBullet(Vector3 at, Vector3 heading, bool through, float speed = 20f, bool curve = false)
    {
        var go = new GameObject("Bullet");
        go.SetActive(false);
        go.transform.position = at;
        go.transform.rotation = Rotation.LookRotation(heading);
        var col = go.AddComponent<SphereCollider>();
        col.radius = 0.05f;
        col.isTrigger = true;
        Bullet b = curve ? go.AddComponent<CurveBullet>() : go.AddComponent<Bullet>();
        b.speed = speed;
        b.canThrought = through;
        b.isNeedSetPostion = false;
        return b;
    }

    /// <summary>
    /// Forty frames at 20 units a second cover about 13 units, far beyond the last wall at x = 3,
    /// so a count of 0 means the bullet was stopped and not that it ran out of time. With the
    /// allowance on, A uses it up and B ends the flight, which is why canThrought reads false in
    /// both rows.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]   // stops at the first
    [InlineData(true, 1, 1)]    // through the first, stops at the second
    public void A_bullet_that_may_pass_through_hurts_the_first_and_stops_at_the_second(bool through, int firstHits, int secondHits)
    {
        using var rt = new Runtime(seed: 1);
        var a = Wall("A", new Vector3(1, 1, 1), trigger: true);
        var b = Wall("B", new Vector3(2, 1, 1), trigger: true);
        var c = Wall("C", new Vector3(3, 1, 1), trigger: true);
        var bullet = MakeBullet(new Vector3(0, 1, 1), Vector3.UnitX, through);
        bullet.gameObject.SetActive(true);
        for (int i = 0; i < 40; i++) rt.Step(1 / 60f);
        Assert.Equal(firstHits, a.hits);
        Assert.Equal(secondHits, b.hits);
        Assert.Equal(0, c.hits);
        Assert.False(bullet.gameObject.activeSelf);
        Assert.False(bullet.canThrought);
    }

    /// <summary>
    /// Same three walls as for the straight bullet, but here the allowance is not used up, so A, B
    /// and C each take exactly one hit. A count of 2 would mean that one crossing had been reported
    /// on more than one frame.
    /// </summary>
    [Fact]
    public void A_curve_bullet_that_may_pass_through_hurts_everything_it_crosses()
    {
        using var rt = new Runtime(seed: 1);
        var targets = new[] { Wall("A", new Vector3(1, 1, 1), true), Wall("B", new Vector3(2, 1, 1), true), Wall("C", new Vector3(3, 1, 1), true) };
        var bullet = (CurveBullet)MakeBullet(new Vector3(0, 1, 1), Vector3.UnitX, through: true, curve: true);
        bullet.gameObject.SetActive(true);
        for (int i = 0; i < 40; i++) rt.Step(1 / 60f);
        Assert.All(targets, t => Assert.Equal(1, t.hits));
        Assert.True(bullet.canThrought);   // a curve bullet keeps its allowance
    }

    [Fact]
    public void A_curve_bullet_passes_its_waypoints_within_half_a_unit_and_then_flies_straight()
    {
        using var rt = new Runtime(seed: 1);
        var w1 = new GameObject("W1").transform; w1.position = new Vector3(2, 2, 1);
        var w2 = new GameObject("W2").transform; w2.position = new Vector3(4, 1, 1);
        var bullet = (CurveBullet)MakeBullet(new Vector3(0, 1, 1), Vector3.UnitX, false, speed: 10f, curve: true);
        bullet.path = [w1, w2];
        bullet.gameObject.SetActive(true);
        float closest1 = float.MaxValue, closest2 = float.MaxValue;
        // The loop ends as soon as the bullet has removed both waypoints from its path. The route
        // of two legs of about 2.24 units needs some 27 frames at 10 units a second, so 60 frames
        // leave ample slack, and a bullet that circles a waypoint fails on the Empty check instead
        // of hanging.
        for (int i = 0; i < 60 && bullet.path.Count > 0; i++)
        {
            rt.Step(1 / 60f);
            closest1 = MathF.Min(closest1, Vector3.Distance(bullet.transform.position, w1.position));
            closest2 = MathF.Min(closest2, Vector3.Distance(bullet.transform.position, w2.position));
        }
        Assert.Empty(bullet.path);
        Assert.True(closest1 <= 0.5f && closest2 <= 0.5f, $"closest approaches {closest1:0.00} and {closest2:0.00}");
        // The heading is sampled only after the path is empty; two further frames must leave it
        // unchanged, which rules out any steering that lingers after the last waypoint.
        var heading = bullet.transform.forward;
        rt.Step(1 / 60f);
        rt.Step(1 / 60f);
        Assert.True(Vector3.Distance(heading, bullet.transform.forward) < 1e-4f, "no waypoints left: it flies straight");
    }

    /// <summary>
    /// The same shot and wall give different results for the two kinds. Mirroring (1, -0.25) about
    /// the wall's up (-1, 0) flips X and gives (-1, -0.25), while mirroring it about world up (0,
    /// 1) flips Y and gives (1, 0.25).
    /// </summary>
    [Theory]
    [InlineData(false, 1f, -0.25f, -1f, -0.25f)]   // a straight bullet reflects about the wall's up (here −X)
    [InlineData(true, 1f, -0.25f, 1f, 0.25f)]      // a curve bullet about world up: only the vertical part flips
    public void Reflecting_walls_turn_a_bullet_and_let_it_fly_on(bool curve, float dx, float dy, float rx, float ry)
    {
        using var rt = new Runtime(seed: 1);
        var wallGo = new GameObject("Mirror") { tag = "ReflectWall" };
        wallGo.transform.position = new Vector3(1.5f, 1, 1);
        wallGo.transform.rotation = Rotation.Euler(0f, 0f, 90f);   // up = −X
        var box = wallGo.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 0.1f, 4f);
        var heading = Vector3.Normalize(new Vector3(dx, dy, 0));
        var bullet = MakeBullet(new Vector3(0, 1.2f, 1), heading, false, curve: curve);
        bullet.gameObject.SetActive(true);
        // Ten frames at 20 units a second make 3.3 units of flight, and the near face at x = 1.45
        // is met after about 1.5, so the heading is read well after the bounce. A second flip on a
        // later frame would undo the first and fail the check.
        for (int i = 0; i < 10; i++) rt.Step(1 / 60f);
        Assert.True(bullet.gameObject.activeSelf, "it flies on");
        var expected = Vector3.Normalize(new Vector3(rx, ry, 0));
        Assert.True(Vector3.Distance(expected, bullet.transform.forward) < 1e-3f, $"heading {bullet.transform.forward}, expected {expected}");
    }

    [Theory]
    [InlineData(false, 30)]
    [InlineData(false, 60)]
    [InlineData(false, 144)]
    [InlineData(false, 300)]
    [InlineData(true, 30)]
    [InlineData(true, 300)]
    public void A_rebound_leaves_from_where_the_shot_met_the_face_at_any_frame_rate(bool curve, int fps)
    {
        // A fast shot climbing at 45° meets a ceiling mirror (face y = 3) at x = 2 and must come down the
        // mirrored line x + y = 5, however far past the face the frame's move had carried it.
        using var rt = new Runtime(seed: 1);
        var wallGo = new GameObject("Mirror") { tag = "ReflectWall" };
        wallGo.transform.position = new Vector3(2f, 3f, 1f);
        wallGo.transform.rotation = Rotation.Euler(180f, 0f, 0f);   // up = −Y
        var box = wallGo.AddComponent<BoxCollider>();
        // With the wall's up pointing down, a local offset of -0.05 lifts the box by 0.05 in the
        // world. Its reflecting face then lies exactly at y = 3 and the body fills 3 to 3.1.
        box.center = new Vector3(0f, -0.05f, 0f);
        box.size = new Vector3(2f, 0.1f, 2f);
        var bullet = MakeBullet(new Vector3(0f, 1f, 1f), Vector3.Normalize(new Vector3(1f, 1f, 0f)), false, speed: 30f, curve: curve);
        bullet.gameObject.SetActive(true);
        // The step count scales with the frame rate so that the flight lasts 1/6 second in every
        // row: 5 steps at 30 fps, 50 at 300. At speed 30 that is 5 units, of which 2.83 reach the
        // face and 2.17 come back, ending near (3.54, 1.46).
        for (int i = 0; i < fps / 6; i++) rt.Step(1f / fps);
        var p = bullet.transform.position;
        Assert.True(bullet.gameObject.activeSelf, "it flies on");
        Assert.True(p.Y < 2.5f, $"it came back down: {p}");
        // At 30 fps a frame moves the shot a whole unit, so turning it where the frame ended, and
        // not at the face, would shift it off this line by far more than the tolerance.
        Assert.True(MathF.Abs(p.X + p.Y - 5f) < 0.08f, $"off the mirrored line at {fps} fps: {p}");
    }

    /// <summary>
    /// Builds a character with no intro walk, five weapon slots and a gun in slot 0. The bullet
    /// starts inactive as a child of the gun, so a test recognises a shot by the bullet becoming
    /// active and, once it has left, having no parent.
    /// </summary>
    private static (CharacterControl c, Gun gun, GameObject bullet) Gunner(Vector3 at)
    {
        var go = new GameObject("Blue");
        go.SetActive(false);
        go.transform.position = at;
        var c = go.AddComponent<CharacterControl>();
        c.isMoveIntro = false;
        c.typeWeapon = TypeWeapon.Pistol;
        for (int i = 0; i < 5; i++) { var w = new GameObject("W" + i); w.transform.SetParent(go.transform, false); w.SetActive(false); c.listWeapon.Add(w); }
        var gun = c.listWeapon[0].AddComponent<Gun>();
        var bullet = new GameObject("Bullet");
        bullet.transform.SetParent(gun.transform, false);
        bullet.SetActive(false);
        bullet.AddComponent<Bullet>().isNeedSetPostion = false;
        gun.bullet = bullet;
        go.SetActive(true);
        return (c, gun, bullet);
    }

    [Fact]
    public void A_shot_with_no_delay_still_leaves_as_a_delayed_call_after_Shoot_returns()
    {
        using var rt = new Runtime(seed: 1);
        var (c, _, bullet) = Gunner(Vector3.Zero);
        rt.Step(1 / 60f);
        c.delayAction = 0f;
        c.Shoot();
        // Checked before any further frame runs: even a zero delay goes through the scheduler, so
        // code that calls Shoot cannot count on the bullet being out when the call returns.
        Assert.False(bullet.activeSelf);
        rt.Step(1 / 60f);
        Assert.True(bullet.activeSelf);
        Assert.Null(bullet.transform.parent);
    }

    [Fact]
    public void A_character_killed_during_its_intro_walk_never_gets_the_idle_of_that_walk()
    {
        using var rt = new Runtime(seed: 1);
        var go = new GameObject("Red");
        go.SetActive(false);
        var c = go.AddComponent<CharacterControl>();
        for (int i = 0; i < 5; i++) { var w = new GameObject("W" + i); w.transform.SetParent(go.transform, false); w.SetActive(false); c.listWeapon.Add(w); }
        var anim = go.AddComponent<Animator>();
        var ctrl = new AnimatorController("C").AddInt("TypeWeapon").AddInt("TypeAction").AddTrigger("Idle").AddTrigger("Walk");
        // The controller has one state and no transitions, so nothing here uses up a trigger. An
        // Idle set at any point would still be visible at the end.
        ctrl.AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
        anim.controller = ctrl;
        c.mAnimator = anim;
        c.isMoveIntro = true;
        c.pointIntro = new Vector3(5, 0, 0);
        c.durationMoveIntro = 1f;
        go.SetActive(true);
        rt.Step(1 / 60f);
        rt.Run(0.5f);
        anim.ResetTrigger("Walk");
        c.Die(Vector3.Zero);
        var stoppedAt = go.transform.position;
        // The walk lasts one second and the death comes about halfway through. Running another
        // full second passes the moment when the walk would have ended and set Idle.
        rt.Run(1f);
        Assert.False(anim.IsTriggerSet("Idle"));
        Assert.Equal(stoppedAt, go.transform.position);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void The_bomb_fuse_counts_game_time_three_seconds_six_in_slow_motion()
    {
        using var rt = new Runtime(seed: 1);
        var go = new GameObject("Bomb");
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var bomb = go.AddComponent<Bomb>();
        bomb.mRigidbody = body;
        var fx = new GameObject("Blast");
        fx.transform.SetParent(go.transform, false);
        fx.SetActive(false);
        bomb.effect = fx;
        rt.Step(1 / 60f);
        Time.timeScale = 0.5f;
        bomb.Throwed(Vector3.UnitX);
        float t = 0;
        // t adds up unscaled frame time, while the fuse runs on scaled time: at half speed, three
        // game seconds take six here. The limit of 10 ends the loop if the bomb never goes off.
        while (go.activeSelf && t < 10f) { rt.Step(1 / 60f); t += 1 / 60f; }
        Assert.InRange(t, 6f - 0.05f, 6f + 0.05f);
        Assert.True(fx.activeSelf);
        // The blast has to leave the bomb before the bomb is deactivated, since a child of an
        // inactive object would not be shown.
        Assert.Null(fx.transform.parent);
    }

    [Fact]
    public void Emoji_pictures_follow_the_times_in_ascending_order_whatever_the_list_order()
    {
        using var rt = new Runtime(seed: 1);
        var tex = new Texture2D(2, 2);
        var a = Sprite.Create(tex, "A");
        var b = Sprite.Create(tex, "B");
        var go = new GameObject("Bubble");
        go.SetActive(false);
        var sr = go.AddComponent<SpriteRenderer>();
        var e = go.AddComponent<ChangeEmojiBaseTime>();
        e.spriteRender = sr;
        e.listSprites = [a, b];
        // Only the times are sorted; the sprites keep their list order. The sorted times 1 and 2
        // therefore pair with a and b, and the checks fall just after them, at about 1.07 and 2.07
        // seconds.
        e.listTime = [2f, 1f];
        go.SetActive(true);
        rt.Step(1 / 60f);
        rt.Run(1.05f);
        Assert.Same(a, sr.sprite);
        rt.Run(1f);
        Assert.Same(b, sr.sprite);
        Assert.True(go.activeSelf);   // no auto-hide: it stays, pulsing
    }

    [Fact]
    public void Spinners_turn_per_frame_while_scrolling_textures_follow_game_time()
    {
        using var rt = new Runtime(seed: 1);
        var spin = new GameObject("Spin").AddComponent<RotateObject>();
        var mesh = MeshFactory.Box(Vector3.One);
        var shared = new Material("Shared");
        var r1 = MeshRenderer.Create("Lava", mesh, shared);
        var r2 = MeshRenderer.Create("Other", mesh, shared);
        var scroll = r1.gameObject.AddComponent<ScrollUV>();
        scroll.mRender = r1;
        scroll.speed = new Vector2(1f, 0f);
        var follower = new GameObject("Shadow").AddComponent<FollowTarget>();
        follower.transform.position = new Vector3(0, 0.05f, 0);
        follower.target = new GameObject("Hero").transform;
        follower.target.position = new Vector3(3, 5, -1);
        rt.Step(1 / 60f);
        float z0 = spin.transform.eulerAngles.Z;
        Time.timeScale = 0.5f;
        for (int i = 0; i < 60; i++) rt.Step(1 / 60f);
        // Euler angles wrap at 360, so the turn is measured as a signed shortest difference. Sixty
        // frames of -2° give -120, still inside the ±180 that DeltaAngle can express; a longer run
        // would need a different measure.
        Assert.InRange(Mathf.DeltaAngle(z0, spin.transform.eulerAngles.Z), -120.5f, -119.5f);   // −2° a frame, slow motion or not
        Assert.InRange(r1.sharedMaterial!.GetTextureOffset("_MainTex").X, -0.52f, -0.48f);  // half a unit in a real second
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));                      // the shared material is untouched
        Assert.Same(shared, r2.sharedMaterial);
        Assert.Equal(new Vector3(3, 0.05f, -1), follower.transform.position);                 // its own height kept
    }

    /// <summary>Two gunners under one rig, with a voice each.</summary>
    private static (AnimationScript rig, GameObject blueShot, GameObject redShot, AudioSource blueVoice, AudioSource redVoice) DuelRig()
    {
        var (_, gun1, b1) = Gunner(new Vector3(-2, 0, 0));
        var (_, gun2, b2) = Gunner(new Vector3(2, 0, 0));
        var rigGo = new GameObject("Rig");
        var rig = rigGo.AddComponent<AnimationScript>();
        rig.gun_1 = gun1;
        rig.gun_2 = gun2;
        // playOnAwake is off so that isPlaying can turn true only through the rig's own call, and
        // the clip gives the source something to play.
        AudioSource Voice(string name) { var v = new GameObject(name).AddComponent<AudioSource>(); v.playOnAwake = false; v.clip = GameSounds.Get(SoundNames.DeathCryOw); return v; }
        rig.soundDead_1 = Voice("Blue voice");
        rig.soundDead_2 = Voice("Red voice");
        return (rig, b1, b2, rig.soundDead_1, rig.soundDead_2);
    }

    /// <summary>
    /// Only the value 1 selects blue, and everything else falls to red, including zero, negatives
    /// and both ends of the int range. The shot is checked without a frame in between, because the
    /// rig fires the gun at once, unlike CharacterControl.Shoot.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_rig_event_with_any_argument_but_one_acts_on_red(int argument)
    {
        using var rt = new Runtime(seed: 1);
        var (rig, blueShot, redShot, blueVoice, redVoice) = DuelRig();
        rt.Step(1 / 60f);
        rig.FireBullet(argument);
        rig.PlaySoundDead(argument);
        Assert.True(redShot.activeSelf);
        Assert.False(blueShot.activeSelf);
        Assert.True(redVoice.isPlaying);
        Assert.False(blueVoice.isPlaying);
    }

    [Fact]
    public void A_rig_event_with_argument_one_acts_on_blue()
    {
        using var rt = new Runtime(seed: 1);
        var (rig, blueShot, redShot, blueVoice, redVoice) = DuelRig();
        rt.Step(1 / 60f);
        rig.FireBullet(1);
        rig.PlaySoundDead(1);
        Assert.True(blueShot.activeSelf);
        Assert.False(redShot.activeSelf);
        Assert.True(blueVoice.isPlaying);
        Assert.False(redVoice.isPlaying);
    }

    [Theory]
    [InlineData(TypeWeapon.Sword, "knife")]
    [InlineData(TypeWeapon.Rifle, "rifle")]
    [InlineData(TypeWeapon.Pistol, null)]
    [InlineData(TypeWeapon.Bow, null)]
    [InlineData(TypeWeapon.Bomb, null)]
    public void The_intro_plays_the_knife_or_rifle_sound_and_nothing_for_other_weapons(TypeWeapon weapon, string? expected)
    {
        using var rt = new Runtime(seed: 1);
        var (c, _, _) = Gunner(Vector3.Zero);
        c.typeWeapon = weapon;
        var clip = GameSounds.Get(SoundNames.UiClick);
        AudioSource Src(string n) { var s = new GameObject(n).AddComponent<AudioSource>(); s.playOnAwake = false; s.clip = clip; return s; }
        c.knifeIntro = Src("knife");
        c.rilfeIntro = Src("rifle");
        c.bowIntro = Src("bow");
        rt.Step(1 / 60f);
        c.ShowIntro();
        // Collecting the names of all playing sources checks two things at once: the expected
        // sound plays, and no other plays beside it. A null expectation stands for an empty list.
        var playing = new[] { c.knifeIntro, c.rilfeIntro, c.bowIntro }.Where(s => s.isPlaying).Select(s => s.gameObject.name).ToArray();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, playing);
    }
}
