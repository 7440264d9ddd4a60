using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

public class InstantiateTests
{
    [Serializable]
    public class Settings
    {
        public float height = 1f;
        public Transform? focus;
    }

    private sealed class Gun : Behaviour
    {
        public GameObject? bullet;                  // inside: must point at the copy
        public Transform? muzzle;                   // inside
        public Gun? self;                           // inside (a component)
        public GameObject? character;               // outside: must stay
        public List<Transform> points = new();      // mixed
        public Transform[] array = [];
        public Settings settings = new();           // plain record: copied, its refs remapped
        public Action? onFire;                      // method delegate aimed at this component
        public int shots;
        [NonSerialized] public int runtimeCounter;  // runtime state: starts fresh
        [NonSerialized] public int awakes;
        protected override void Awake() => awakes++;
        public void Fire() => shots++;
    }

    private static (GameObject gunGo, Gun gun, GameObject outside) Build()
    {
        var outside = new GameObject("Character");
        var gunGo = new GameObject("Pistol");
        var bullet = new GameObject("Bullet");
        bullet.transform.SetParent(gunGo.transform, false);
        bullet.SetActive(false);
        var muzzle = new GameObject("Muzzle").transform;
        muzzle.SetParent(gunGo.transform, false);
        var gun = gunGo.AddComponent<Gun>();
        gun.bullet = bullet;
        gun.muzzle = muzzle;
        gun.self = gun;
        gun.character = outside;
        gun.points.Add(muzzle);
        gun.points.Add(outside.transform);
        gun.array = [bullet.transform, outside.transform];
        gun.settings.focus = muzzle;
        gun.settings.height = 3f;
        gun.onFire = gun.Fire;
        gun.shots = 5;
        gun.runtimeCounter = 9;
        gunGo.transform.position = new Vector3(1, 2, 3);
        gunGo.transform.rotation = Rotation.Euler(0, 90, 0);
        return (gunGo, gun, outside);
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copies_and_outside_ones_stay()
    {
        using var rt = new Runtime();
        var (gunGo, gun, outside) = Build();
        var copy = EngineObject.Instantiate(gun);

        Assert.NotSame(gun, copy);
        Assert.Equal("Pistol(Clone)", copy.gameObject.name);
        Assert.Same(copy.transform.Find("Bullet")!.gameObject, copy.bullet);
        Assert.Same(copy.transform.Find("Muzzle"), copy.muzzle);
        Assert.Same(copy, copy.self);
        Assert.Same(outside, copy.character);
        Assert.NotSame(gun.points, copy.points);
        Assert.Same(copy.muzzle, copy.points[0]);
        Assert.Same(outside.transform, copy.points[1]);
        Assert.Same(copy.bullet!.transform, copy.array[0]);
        Assert.Same(outside.transform, copy.array[1]);
        Assert.NotSame(gun.settings, copy.settings);
        Assert.Equal(3f, copy.settings.height);
        Assert.Same(copy.muzzle, copy.settings.focus);
        Assert.Equal(5, copy.shots);
        Assert.Equal(0, copy.runtimeCounter);
        copy.onFire!();
        Assert.Equal(6, copy.shots);
        Assert.Equal(5, gun.shots);
        Assert.False(copy.bullet.activeSelf);          // activation copied
        Assert.Same(gun.bullet, gunGo.transform.Find("Bullet")!.gameObject);  // original untouched
    }

    [Fact]
    public void The_copy_wakes_like_a_new_object_at_the_original_world_pose()
    {
        using var rt = new Runtime();
        var (gunGo, gun, _) = Build();
        var parent = new GameObject("Hand").transform;
        parent.position = new Vector3(0, 10, 0);
        gunGo.transform.SetParent(parent, true);
        var copy = EngineObject.Instantiate(gun);
        Assert.Equal(1, copy.awakes);
        Assert.Null(copy.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.transform.position) < 1e-4f);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), copy.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Copying_an_inactive_template_gives_an_inactive_copy_that_wakes_when_activated()
    {
        using var rt = new Runtime();
        var (_, gun, _) = Build();
        gun.gameObject.SetActive(false);
        var copy = EngineObject.Instantiate(gun);
        Assert.Equal(0, copy.awakes);
        copy.gameObject.SetActive(true);
        Assert.Equal(1, copy.awakes);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_pose()
    {
        using var rt = new Runtime();
        var (gunGo, gun, _) = Build();
        var page = new GameObject("Page").transform;
        page.position = new Vector3(100, 0, 0);
        var copy = EngineObject.Instantiate(gunGo, page);
        Assert.Same(page, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        _ = gun;
    }
}
