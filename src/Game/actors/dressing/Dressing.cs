using System.Collections;
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game;

/// <summary>An emoji bubble: pulses, shows its pictures in order at the scheduled times, may hide itself, and
/// shrinks away when the death view begins.</summary>
public class ChangeEmojiBaseTime : Behaviour
{
    public List<Sprite> listSprites = new();
    public SpriteRenderer? spriteRender;
    public List<float> listTime = new();
    private int currentEmoji;
    public bool autoHide;
    public float timeHide;

    protected override void Start()
    {
        transform.TweenScale(transform.localScale * 1.2f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        foreach (var t in listTime) Invoke(nameof(ChangeEmoji), t);
        if (autoHide) Invoke(nameof(HideEmoji), timeHide);
    }

    private void ChangeEmoji()
    {
        if (spriteRender != null && currentEmoji < listSprites.Count) spriteRender.sprite = listSprites[currentEmoji];
        currentEmoji++;
    }

    private void HideEmoji() => gameObject.SetActive(false);

    [NonSerialized] private bool leaving;

    /// <summary>Once the camera circles the body the bubbles have had their say: they shrink away, so
    /// that none hangs in front of the lens of the death view or over the verdict.</summary>
    protected override void LateUpdate()
    {
        if (leaving || CameraManager.Instance is not { isFalling: true }) return;
        leaving = true;
        CancelInvoke();
        Tweens.Kill(transform, complete: false);
        transform.TweenScale(0f, 0.2f).OnComplete(HideEmoji);
    }
}

/// <summary>Turns to face the main camera after everything has moved.</summary>
public class FaceToCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam != null) transform.LookAt(cam.transform.position, Vector3.UnitY);
    }
}

/// <summary>Follows a target over the ground, keeping its own height.</summary>
public class FollowTarget : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target == null) return;
        var t = target.position;
        transform.position = new Vector3(t.X, transform.position.Y, t.Z);
    }
}

/// <summary>Spins about its own z axis by a fixed step per frame (not scaled by time).</summary>
public class RotateObject : Behaviour
{
    public float speed = -2f;

    protected override void Update() => transform.Rotate(new Vector3(0f, 0f, speed), Space.Self);
}

/// <summary>Scrolls the texture of its renderer, on its own copy of the material.</summary>
public class ScrollUV : Behaviour
{
    public MeshRenderer? mRender;
    public Vector2 speed;
    private Material? mat;
    private Vector2 currentOffset;

    protected override void Start()
    {
        if (mRender == null || mRender.sharedMaterial == null) return;
        mat = new Material(mRender.sharedMaterial);
        mRender.sharedMaterial = mat;
    }

    protected override void Update()
    {
        if (mat == null) return;
        currentOffset -= speed * Time.deltaTime;
        mat.SetTextureOffset("_MainTex", currentOffset);
    }
}

/// <summary>Plays one of its clips by index (called by name from animations).</summary>
public class SoundPlayer : Behaviour
{
    public AudioClip[] listAudio = [];
    public AudioSource? audioSource;

    public void PlayAudio(int index)
    {
        if (audioSource == null) return;
        audioSource.clip = listAudio[index];
        audioSource.Play();
    }
}

/// <summary>Plays its source once, a set time after it starts.</summary>
public class PlaySoundAuto : Behaviour
{
    public AudioSource? audioSource;
    public float time;

    protected override void Start() => StartCoroutine(PlayLater());

    private IEnumerator PlayLater()
    {
        yield return new WaitForSeconds(time);
        audioSource?.Play();
    }
}

/// <summary>A face-changing hook kept for authored content; it has no behaviour.</summary>
public class ChangeFace : Behaviour
{
}
