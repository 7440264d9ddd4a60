using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>Snow pieces: a snowball cannon on a drift, for a level whose scene fires it.</summary>
public static partial class Props
{
    /// <summary>
    /// A little iron cannon on a sledge carriage, its muzzle at <paramref name="muzzle"/>, firing along
    /// <paramref name="yaw"/> (270 = towards −x). Its shot is a hard snowball that flies straight at
    /// <paramref name="speed"/> and passes through whatever it meets (ropes, anyone in the way), hurting each.
    /// Nothing fires it by itself: a level's cue calls <see cref="Gun.Fire"/>.
    /// </summary>
    public static Gun SnowCannon(Vector3 muzzle, float yaw = 270f, float speed = 12f, Transform? parent = null)
    {
        var root = Root("Snow Cannon", muzzle, yaw, parent);
        var rt = root.transform;
        var iron = ContentKit.Mat(Color.FromHex("#3F4763"), 0.6f);
        var wood = ContentKit.Mat(ContentKit.Wood, 0.2f);
        // Barrel back from the muzzle, on a carriage below it.
        var model = ContentKit.Node(rt, "Model");
        ContentKit.Part(model, "Barrel", ContentKit.Cached("snow cannon barrel", () => MeshFactory.Lathe(
            [new Vector2(0f, -0.95f), new Vector2(0.17f, -0.95f), new Vector2(0.2f, -0.8f), new Vector2(0.16f, -0.6f), new Vector2(0.12f, -0.05f),
             new Vector2(0.15f, 0f), new Vector2(0.15f, 0.04f), new Vector2(0.07f, 0.04f), new Vector2(0.07f, -0.2f), new Vector2(0f, -0.2f)], 20, 35f)),
            iron, Vector3.Zero, new Vector3(90f, 0f, 0f));
        ContentKit.Part(model, "Knob", ContentKit.Cached("snow cannon knob", () => MeshFactory.Sphere(0.08f, 12, 8)), iron, new Vector3(0f, 0f, -1.0f));
        ContentKit.Part(model, "Carriage", ContentKit.Cached("snow cannon carriage", () => MeshFactory.RoundedBox(new Vector3(0.42f, 0.24f, 0.8f), 0.05f, 3)), wood,
            new Vector3(0f, -0.26f, -0.55f));
        foreach (float x in new[] { -0.24f, 0.24f })
            ContentKit.Part(model, "Runner", ContentKit.Cached("snow cannon runner", () => MeshFactory.RoundedBox(new Vector3(0.06f, 0.08f, 1.05f), 0.03f, 2)), iron,
                new Vector3(x, -0.42f, -0.55f));

        var gun = root.AddComponent<Gun>();
        gun.muzzle = WeaponEffects.Muzzle(model, new Vector3(0f, 0f, 0.06f), 1.6f, SoundNames.RifleCrack).gameObject;
        var sound = ContentKit.Node(rt, "Impact Sound").gameObject;
        var impactSound = GameSounds.Source(sound, SoundNames.BulletImpact, 0.8f);

        var ball = ContentKit.Node(rt, "Snowball", new Vector3(0f, 0f, 0.1f)).gameObject;
        var shot = ball.AddComponent<CurveBullet>();   // with no waypoints it flies straight, and passes through everything
        shot.speed = speed;
        shot.canThrought = true;
        shot.angleY = yaw;
        shot.impact = WeaponEffects.Impact(ball.transform);
        shot.impactSound = impactSound;
        var col = ball.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.1f;
        ContentKit.Part(ball.transform, "Look", ContentKit.Cached("snowball", () => MeshFactory.Sphere(0.11f, 14, 8)), ContentKit.Mat(Color.FromHex("#F7FBFF"), 0.4f));
        ball.SetActive(false);
        gun.bullet = ball;
        return gun;
    }
}
