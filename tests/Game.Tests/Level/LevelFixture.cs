using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Level;

/// <summary>A level built on the standard level scene, with content chosen by the test.</summary>
public sealed class TestLevel : LevelDefinition
{
    private readonly int num;
    private readonly int ans;
    public float action = 4f, slow = 2f, showButton;
    public bool prop;
    public Action<LevelContext>? content;
    public LevelNudge? nudge;

    public TestLevel(int number, int answer) { num = number; ans = answer; }
    public override int number => num;
    public override int answer => ans;
    public override float timeAction => action;
    public override float timeSlowMotion => slow;
    public override float timeShowButton => showButton;
    public override string summary => "A test level.";
    public override bool propLevel => prop;
    public override void Build(LevelContext ctx) => content?.Invoke(ctx);
}

/// <summary>A game with its services and a level loaded.</summary>
public sealed class LevelFixture : IDisposable
{
    public readonly GameWorld w;
    public readonly TestLevel level;
    /// <summary>What the level's builder filled in (its characters and keys).</summary>
    public LevelContext context = null!;

    public LevelFixture(int number = 5, int answer = 2, Action<SettingsStore>? seed = null, Action<TestLevel>? configure = null)
    {
        w = new GameWorld(seed);
        level = new TestLevel(number, answer);
        configure?.Invoke(level);
        w.gm.currentLevel = number;
        // Every level number the game may move on to gets a scene, so loads are observable.
        for (int n = 1; n <= Constant.MAX_LEVEL; n++)
        {
            TestLevel def = n == number ? level : new TestLevel(n, 1);
            SceneManager.Register(def.sceneName, () => LevelScene.Build(def, def.nudge, ctx => { if (def == level) context = ctx; }));
        }
        SceneManager.Register("MainMenu", () => new GameObject("Menu"));
        SceneManager.LoadScene(level.sceneName);
        w.rt.Step(1 / 60f);
    }

    public UIManager ui => UIManager.Instance!;
    public LevelManager lm => LevelManager.Instance!;
    public CameraManager cam => CameraManager.Instance!;
    public GameManager gm => w.gm;
    public AdManager ads => w.ads;
    public string scene => SceneManager.GetActiveScene().name;

    public void Run(float seconds, float fps = 60f) => w.Run(seconds, fps);
    public float RunUntil(Func<bool> done, float fps = 60f, float limit = 60f) => w.RunUntil(done, fps, limit);

    /// <summary>Picks, then runs until the verdict is on screen.</summary>
    public void PickAndWaitForVerdict(int pick)
    {
        RunUntil(() => ui.CanPick, limit: 20);
        ui.OnPickDieFirst(pick);
        RunUntil(() => !ui.topMenu!.activeSelf, limit: 30);
    }

    public void Dispose() => w.Dispose();
}
