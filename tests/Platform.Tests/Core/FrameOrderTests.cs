using System.Collections;
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Platform.Tests.Core;

/// <summary>
/// The order of one frame, written to a log by everything that takes part in it: a falling body with a
/// trigger that starts inside a wall (physics and contacts), a delayed call, a sequence, a tween, an
/// animation event, a renderer the render gather must see where LateUpdate put it, and a component
/// added in the middle of an Update.
/// </summary>
public class FrameOrderTests
{
    /// <summary>Takes part in every phase of the frame; <see cref="addDuring"/> says in which of its
    /// Updates it adds a second one (on a new object).</summary>
    private sealed class Stepper : Behaviour
    {
        public List<string> log = null!;
        public int addDuring;
        public string prefix = "";
        [NonSerialized] private float heightAtFixedUpdate;
        [NonSerialized] private int updates;

        private void Add(string what) => log.Add(prefix + what);

        protected override void Awake()
        {
            Add("Awake");
            if (prefix != "") return;
            // Scheduled as the scene is built: each is due in the first frame.
            Invoke(nameof(Delayed), 0f);
            StartCoroutine(Sequence());
            Tweens.To(() => 0f, _ => Add("Tween"), 1f, 10f).SetTarget(this);
        }

        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");

        protected override void FixedUpdate()
        {
            Add("FixedUpdate");
            heightAtFixedUpdate = transform.position.Y;
        }

        protected override void Update()
        {
            Add("Update");
            if (++updates != addDuring) return;
            var added = new GameObject("Added");
            added.SetActive(false);
            var other = added.AddComponent<Stepper>();
            other.log = log;
            other.prefix = "Added:";
            added.SetActive(true);   // wakes now, in the middle of the frame's Updates
        }

        protected override void LateUpdate()
        {
            Add("LateUpdate");
            // The gather must draw this, not where physics left the body.
            if (prefix == "") transform.GetChild(0).position = new Vector3(Time.frameCount, 5f, 0f);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            // The step's poses are written back to the transforms before contacts are reported.
            if (transform.position.Y < heightAtFixedUpdate) Add("WriteBack");
            Add("OnTriggerEnter");
        }

        private void Delayed() => Add("Invoke");

        private IEnumerator Sequence()
        {
            while (true)
            {
                yield return null;
                Add("Sequence");
            }
        }

        /// <summary>The clip's events call this.</summary>
        public void Cue(int _) => Add("AnimationEvent");
    }

    /// <summary>Runs after the render system's late pass and says whether the frame's list was gathered
    /// there, after LateUpdate moved the marker.</summary>
    private sealed class GatherSpy : RuntimeSystem
    {
        public List<string>? log;
        public Transform? marker;

        public override int Order => 2000;

        protected internal override void LatePass()
        {
            if (log == null || marker == null) return;
            var list = Runtime.GetSystem<RenderSystem>().list;
            bool fresh = list.frame == Time.frameCount && list.itemCount == 1 && list.items[0].world.Translation == marker.position;
            log.Add(fresh ? "Gather" : "Gather (stale)");
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order_and_a_component_added_in_Update_starts_next_frame()
    {
        using var rt = new Runtime(seed: 1);
        var log = new List<string>();
        var spy = rt.GetSystem<GatherSpy>();
        rt.Build(() =>
        {
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);

            var go = new GameObject("Body");
            go.transform.position = new Vector3(0f, 0.6f, 0f);   // its trigger already reaches into the wall
            go.AddComponent<Rigidbody>();
            var trigger = go.AddComponent<SphereCollider>();
            trigger.radius = 0.2f;
            trigger.isTrigger = true;
            var marker = MeshRenderer.Create("Marker", MeshFactory.Box(Vector3.One), new Material("Marker"), go.transform);
            var cam = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0f, 5f, -20f);

            var clip = new AnimationClip("Cues", 1f, loop: false)
                .AddEvent(0.01f, "Cue", 1).AddEvent(0.03f, "Cue", 2).AddEvent(0.05f, "Cue", 3);
            var ctrl = new AnimatorController("Cues");
            ctrl.AddState("Play", clip);
            go.AddComponent<Animator>().controller = ctrl;

            var stepper = go.AddComponent<Stepper>();
            stepper.log = log;
            stepper.addDuring = 2;
            spy.log = log;
            spy.marker = marker.transform;
        });
        Assert.Equal(["Awake", "OnEnable"], log);

        // One fixed step a frame: frames of 0.02 s.
        var frames = new List<string[]>();
        for (int i = 0; i < 3; i++)
        {
            log.Clear();
            rt.Step(0.02f);
            frames.Add(log.ToArray());
        }
        Assert.Equal(
            ["Start", "FixedUpdate", "WriteBack", "OnTriggerEnter", "Update", "Invoke", "Sequence", "Tween", "AnimationEvent", "LateUpdate", "Gather"],
            frames[0]);
        // The component added during Update wakes at once, but its first Start, fixed step, Update and
        // LateUpdate come in the next frame.
        Assert.Equal(
            ["FixedUpdate", "Update", "Added:Awake", "Added:OnEnable", "Sequence", "Tween", "AnimationEvent", "LateUpdate", "Gather"],
            frames[1]);
        Assert.Equal(
            ["Added:Start", "FixedUpdate", "Added:FixedUpdate", "Update", "Added:Update", "Sequence", "Tween", "AnimationEvent", "LateUpdate", "Added:LateUpdate", "Gather"],
            frames[2]);
    }
}
