using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Audio;
using static GrimGuess.Game.CharacterSkeleton;
using static GrimGuess.Game.ContentKit;

namespace GrimGuess.Game;

/// <summary>
/// Builds a character from a <see cref="CharacterSetup"/>:
/// <code>
/// Blue (CharacterControl, Animator, CharacterRig, CharacterLook, kinematic Rigidbody, CapsuleCollider; tag "Blue")
///   Hips/Spine/Chest/Neck/Head, Chest/UpperArm_L/LowerArm_L/Hand_L, …, Hips/UpperLeg_R/LowerLeg_R/Foot_R
///     Hand_R/Grip/{Pistol, Rifle, Bow, Sword, Bomb}   the weapons (listWeapon), all inactive
///     Head/Hats/NoHat                                 one object per hat
///   Skins/Classic                                     one object per skin; its parts live on the bones
///   Ragdoll (inactive)                                the same skeleton and looks as bodies and joints
/// Blue Pet (beside the character, not under it)       one object per pet; floats after its owner
/// </code>
/// The character and its ragdoll wear the equipped skin and hat of their side (<see cref="LoadCurrentFace"/>,
/// <see cref="LoadCurrentHat"/>), the pet holder its pet (<see cref="LoadCurrentPet"/>). <see cref="CreateModel"/>
/// makes the same figure for show (menus, the shop, icons) from the same looks, without body or ragdoll.
/// Everything is plain Platform content; nothing here runs per frame.
/// </summary>
public static class CharacterFactory
{
    public const float BodyRadius = 0.32f, BodyHeight = 1.72f;

    /// <summary>The built character, wired: its controller, animator, weapons, ragdoll and sounds.</summary>
    public static CharacterControl Create(CharacterSetup setup, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (setup.player is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(setup), setup.player, "player is 1 (Blue) or 2 (Red)");
        string tag = setup.Tag;
        var team = Team(setup.player);

        var go = new GameObject(setup.name ?? tag) { tag = tag };
        // Built inactive and switched on at the end, so that nothing wakes up half-wired when this runs
        // outside a scene build (components added to an active object wake at once).
        go.SetActive(false);
        var root = go.transform;
        if (parent != null) root.SetParent(parent, false);
        root.position = setup.Position;
        root.rotation = Rotation.Euler(0f, setup.Yaw, 0f);

        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = BodyRadius;
        capsule.height = BodyHeight;
        capsule.center = new Vector3(0f, BodyHeight * 0.5f, 0f);

        var animator = go.AddComponent<Animator>();
        animator.controller = CharacterAnimations.Controller;
        // The rig comes before the controller: animation events reach it first.
        var rig = go.AddComponent<CharacterRig>();
        var control = go.AddComponent<CharacterControl>();
        var look = go.AddComponent<CharacterLook>();

        var bones = Build(root);
        var (skins, hats) = CharacterLooks.Build(root, bones, team);
        look.skinHolder = skins;
        look.hatHolder = hats;

        var grip = Node(bones[(int)Bone.Hand_R], GripName, GripPosition);
        grip.localRotation = GripRotation;
        var weapons = WeaponFactory.BuildAll(grip, new WeaponFactory.Owner(root, tag, team, setup));

        control.mAnimator = animator;
        control.typeWeapon = setup.weapon;
        control.listWeapon = weapons;
        control.isMoveIntro = setup.isMoveIntro;
        control.pointIntro = setup.pointIntro ?? setup.Position;
        control.durationMoveIntro = setup.durationMoveIntro;
        control.actionWhenBegin = setup.actionWhenBegin;
        control.typeAction = (int)setup.typeAction;
        control.delayAction = setup.delayAction;
        control.canSlash = setup.canSlash;
        control.durationActionSword = setup.durationActionSword;
        if (setup.posTargetSword is { } target)
        {
            var t = new GameObject(go.name + " Sword Target").transform;
            if (parent != null) t.SetParent(parent, false);
            t.position = target;
            control.posTargetSword = t;
        }
        control.knifeIntro = GameSounds.Source(go, SoundNames.BladeSwish);
        control.rilfeIntro = GameSounds.Source(go, SoundNames.ReloadClick);
        control.bowIntro = GameSounds.Source(go, SoundNames.BowTwang);

        // Clip events call PlayAudio(index) for swishes and clicks (see CharacterAnimations.Sfx).
        var sfx = go.AddComponent<SoundPlayer>();
        sfx.audioSource = GameSounds.Source(go, null, 0.8f);
        sfx.listAudio = CharacterAnimations.SfxClips();

        rig.character = control;
        rig.animator = animator;
        rig.chest = bones[(int)Bone.Chest];
        rig.gunPitch = setup.gunPitch;
        rig.bowPitch = setup.bowPitch;

        var ragdoll = BuildRagdoll(root, bones, control, setup, team, out var ragdollLook);
        control.ragdoll = ragdoll.gameObject;
        look.linked = ragdollLook;
        look.Wear(setup.skin, setup.hat);
        ragdoll.currentSkin = ragdollLook.skinHolder!.Find(ragdollLook.skin)?.gameObject;
        Dress(go, setup.player, skins, hats);
        Dress(ragdoll.gameObject, setup.player, ragdollLook.skinHolder, ragdollLook.hatHolder!);
        BuildPet(control, setup, parent);
        ragdoll.gameObject.SetActive(false);
        go.SetActive(true);
        return control;
    }

    /// <summary>The equipped skin and hat of the side, put on when the model wakes (the authored ones
    /// show until then, and wherever no progress is loaded).</summary>
    private static void Dress(GameObject model, int player, Transform skins, Transform hats)
    {
        var face = model.AddComponent<LoadCurrentFace>();
        face.id = player;
        face.listFace = Wardrobe.Children(skins);
        face.currentFace = Wardrobe.Shown(skins);
        var hat = model.AddComponent<LoadCurrentHat>();
        hat.id = player;
        hat.listHat = Wardrobe.Children(hats);
        hat.currentHat = Wardrobe.Shown(hats);
    }

    /// <summary>The pet holder beside the character: a sibling, so it stays when the character's object
    /// gives way to the ragdoll, and follows the body then.</summary>
    private static void BuildPet(CharacterControl owner, CharacterSetup setup, Transform? parent)
    {
        var holder = CharacterLooks.BuildPets(parent!, setup.Tag + " Pet");
        holder.gameObject.SetActive(false);
        var pet = holder.gameObject.AddComponent<LoadCurrentPet>();
        pet.id = setup.player;
        pet.listPet = Wardrobe.Children(holder);
        pet.currentPet = Wardrobe.Shown(holder);
        var follow = holder.gameObject.AddComponent<PetFollower>();
        follow.character = owner;
        follow.owner = owner.transform;
        holder.position = PetFollower.Beside(owner.transform, setup.Position);
        holder.gameObject.SetActive(true);
    }

    // ---- figures for show -----------------------------------------------------------------------------

    /// <summary>A character for show: skeleton, animator, every skin, hat and pet (named as the items,
    /// the defaults shown) and the weapon looks in the hand, without body, collider, ragdoll or sounds.</summary>
    public sealed class Model
    {
        public GameObject root = null!;
        public Animator animator = null!;
        public Transform[] bones = [];
        public Transform skins = null!, hats = null!, pets = null!;
        /// <summary>Weapon looks by weapon value (0 pistol … 4 bomb), all hidden.</summary>
        public List<GameObject> weapons = new();

        /// <summary>Holds weapon <paramref name="w"/> in its idle pose.</summary>
        public void Hold(TypeWeapon w)
        {
            for (int i = 0; i < weapons.Count; i++) weapons[i].SetActive(i == (int)w);
            animator.SetInteger("TypeWeapon", (int)w);
            animator.SetTrigger("Idle");
        }
    }

    /// <summary>The pet's place beside a figure for show, in the figure's own space: to its outer side (the
    /// figures face the viewer), at shoulder height, a little behind.</summary>
    public static readonly Vector3 ShowPetOffset = new(0.62f, 1.45f, -0.2f);

    /// <summary>Built inactive: add what drives it (<see cref="PlayerMenu"/>, <see cref="PreviewModel"/>), then activate it.</summary>
    public static Model CreateModel(int player, Transform? parent = null, string? name = null, bool withPet = true)
    {
        if (player is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(player), player, "player is 1 (Blue) or 2 (Red)");
        var team = Team(player);
        var go = new GameObject(name ?? (player == 1 ? "Blue" : "Red"));
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var m = new Model { root = go };
        m.animator = go.AddComponent<Animator>();
        m.animator.controller = CharacterAnimations.Controller;
        m.bones = Build(go.transform);
        (m.skins, m.hats) = CharacterLooks.Build(go.transform, m.bones, team);
        var grip = Node(m.bones[(int)Bone.Hand_R], GripName, GripPosition);
        grip.localRotation = GripRotation;
        for (int w = 0; w < 5; w++)
        {
            var look = WeaponFactory.Visual((TypeWeapon)w, grip, team);
            // Named as the clips address the held weapon (the bow's nock is animated while aiming).
            look.name = ((TypeWeapon)w).ToString();
            if (w == (int)TypeWeapon.Bow) Node(look.transform, "Nock", Pose.NockRest);
            m.weapons.Add(look);
        }
        m.pets = CharacterLooks.BuildPets(go.transform);
        // Figures for show face the viewer side by side, Blue on the left: each pet on its figure's outer side.
        m.pets.localPosition = new Vector3(player == 1 ? ShowPetOffset.X : -ShowPetOffset.X, ShowPetOffset.Y, ShowPetOffset.Z);
        m.pets.gameObject.AddComponent<PetFollower>();
        m.pets.gameObject.SetActive(withPet);
        return m;
    }

    // ---- the ragdoll ------------------------------------------------------------------------------------

    /// <summary>Bodies of the ragdoll: bone, mass. Bones without a body (spine, neck, hands, feet) ride
    /// on their parent's.</summary>
    private static readonly (Bone bone, float mass)[] Bodies =
    [
        (Bone.Hips, 3f), (Bone.Chest, 5f), (Bone.Head, 2.5f),
        (Bone.UpperArm_L, 0.7f), (Bone.LowerArm_L, 0.6f), (Bone.UpperArm_R, 0.7f), (Bone.LowerArm_R, 0.6f),
        (Bone.UpperLeg_L, 1.5f), (Bone.LowerLeg_L, 1.2f), (Bone.UpperLeg_R, 1.5f), (Bone.LowerLeg_R, 1.2f),
    ];

    private static Ragdoll BuildRagdoll(Transform owner, Transform[] mainBones, CharacterControl control, CharacterSetup character, Color team, out CharacterLook look)
    {
        string tag = character.Tag;
        var rootT = Node(owner, "Ragdoll");
        var go = rootT.gameObject;
        go.SetActive(false);
        go.tag = tag;
        var bones = Build(rootT, tag);

        var ragdoll = go.AddComponent<Ragdoll>();
        var setup = go.AddComponent<RagdollSetup>();
        look = go.AddComponent<CharacterLook>();
        var (skins, hats) = CharacterLooks.Build(rootT, bones, team);
        look.skinHolder = skins;
        look.hatHolder = hats;
        CharacterLooks.DeadFace(go, bones[(int)Bone.Head]);

        // The weapon it held, as a look only.
        var grip = Node(bones[(int)Bone.Hand_R], GripName, GripPosition);
        grip.localRotation = GripRotation;
        for (int w = 0; w < 5; w++) setup.heldLooks.Add(WeaponFactory.Visual((TypeWeapon)w, grip, team));
        setup.owner = control;

        var rbs = new Rigidbody?[Count];
        foreach (var (bone, mass) in Bodies)
        {
            var rb = bones[(int)bone].gameObject.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.drag = 0.05f;
            rb.angularDrag = 3f;   // a limp body loses its swing quickly and comes to rest
            rbs[(int)bone] = rb;
            setup.bodies.Add(rb);
        }
        var colliders = new List<Collider>();
        Capsule(bones[(int)Bone.Hips], 0.15f, 0.46f, 0, new Vector3(0f, 0.02f, 0f), colliders);
        Box(bones[(int)Bone.Chest], new Vector3(0.5f, 0.46f, 0.38f), new Vector3(0f, -0.02f, 0f), colliders);
        var skull = bones[(int)Bone.Head].gameObject.AddComponent<SphereCollider>();
        skull.radius = HeadRadius - 0.01f;
        skull.center = SkullCenter;
        colliders.Add(skull);
        foreach (var s in new[] { Side.Left, Side.Right })
        {
            Capsule(bones[(int)Pose.UpperArmOf(s)], 0.068f, 0.3f, 1, new Vector3(0f, -0.1f, 0f), colliders);
            Capsule(bones[(int)Pose.LowerArmOf(s)], 0.07f, 0.36f, 1, new Vector3(0f, -0.15f, 0f), colliders);
            Capsule(bones[(int)Pose.UpperLegOf(s)], 0.082f, 0.3f, 1, new Vector3(0f, -0.09f, 0f), colliders);
            Capsule(bones[(int)Pose.LowerLegOf(s)], 0.074f, 0.28f, 1, new Vector3(0f, -0.1f, 0f), colliders);
            Box(bones[(int)Pose.Foot(s)], new Vector3(0.17f, 0.11f, 0.27f), new Vector3(0f, -0.045f, 0.045f), colliders);
        }
        // A limp toy folds into itself without fuss: its parts never push each other.
        for (int i = 0; i < colliders.Count; i++)
            for (int k = i + 1; k < colliders.Count; k++) Physics.IgnoreCollision(colliders[i], colliders[k]);

        Rigidbody B(Bone b) => rbs[(int)b]!;
        setup.torso = B(Bone.Chest);
        WeaponEffects.DeathPop(go, B(Bone.Hips));
        setup.pelvis = B(Bone.Hips);
        setup.skull = B(Bone.Head);
        setup.shins = [B(Bone.LowerLeg_L), B(Bone.LowerLeg_R)];
        setup.chestJoint = Joint(bones[(int)Bone.Chest], B(Bone.Hips), Vector3.UnitY, Vector3.UnitX, 25f, 35f, 25f);
        Joint(bones[(int)Bone.Head], B(Bone.Chest), Vector3.UnitY, Vector3.UnitX, 40f, 38f, 38f);
        // The hips carry a joint too, so that an arrow sticks in them as in any other bone (an arrow
        // sticks into what has a character joint). It shares the chest's pivot and never limits anything.
        setup.hipsJoint = Joint(bones[(int)Bone.Hips], B(Bone.Chest), Vector3.UnitY, Vector3.UnitX, 179f, 179f, 179f);
        int h = 0;
        foreach (var s in new[] { Side.Left, Side.Right })
        {
            Joint(bones[(int)Pose.UpperArmOf(s)], B(Bone.Chest), -Vector3.UnitY, Vector3.UnitZ, 70f, 100f, 100f);
            setup.hinges[h++] = Joint(bones[(int)Pose.LowerArmOf(s)], B(Pose.UpperArmOf(s)), Vector3.UnitX, Vector3.UnitY, 60f, 15f, 15f);
        }
        foreach (var s in new[] { Side.Left, Side.Right })
        {
            Joint(bones[(int)Pose.UpperLegOf(s)], B(Bone.Hips), -Vector3.UnitY, Vector3.UnitX, 25f, 75f, 40f);
            setup.hinges[h++] = Joint(bones[(int)Pose.LowerLegOf(s)], B(Pose.UpperLegOf(s)), Vector3.UnitX, Vector3.UnitY, 60f, 15f, 15f);
        }

        var voice = GameSounds.Source(go, null);
        var thuds = GameSounds.Source(go, null, 0.9f);
        foreach (var b in new[] { Bone.Hips, Bone.Chest, Bone.Head })
        {
            var thud = bones[(int)b].gameObject.AddComponent<RagdollThud>();
            thud.source = thuds;
            thud.clip = GameSounds.Get(SoundNames.BodyThud);
        }

        ragdoll.mainBones = mainBones;
        ragdoll.ragdollBones = bones;
        ragdoll.hipRigid = B(Bone.Hips);
        ragdoll.soundFalling = voice;
        ragdoll.soundDie = SoundNames.DeathCries.Select(GameSounds.Get).ToArray();
        ragdoll.dontNeed = character.ragdollDontNeed;
        return ragdoll;
    }

    private static void Capsule(Transform bone, float radius, float height, int direction, Vector3 center, List<Collider> into)
    {
        var c = bone.gameObject.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        c.center = center;
        into.Add(c);
    }

    private static void Box(Transform bone, Vector3 size, Vector3 center, List<Collider> into)
    {
        var c = bone.gameObject.AddComponent<BoxCollider>();
        c.size = size;
        c.center = center;
        into.Add(c);
    }

    private static CharacterJoint Joint(Transform bone, Rigidbody parent, Vector3 axis, Vector3 swingAxis, float twist, float swing1, float swing2)
    {
        var j = bone.gameObject.AddComponent<CharacterJoint>();
        j.connectedBody = parent;
        j.axis = axis;
        j.swingAxis = swingAxis;
        j.lowTwistLimit = new SoftJointLimit(-twist);
        j.highTwistLimit = new SoftJointLimit(twist);
        j.swing1Limit = new SoftJointLimit(swing1);
        j.swing2Limit = new SoftJointLimit(swing2);
        return j;
    }
}
