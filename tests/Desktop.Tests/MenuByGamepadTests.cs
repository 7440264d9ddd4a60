using System.Numerics;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using Raylib_cs;
using RButton = Raylib_cs.GamepadButton;

namespace GrimGuess.Desktop.Tests;

/// <summary>The real main menu played with a gamepad alone, through the same input bridge the window uses:
/// the pad's state goes in as raylib reports it, the menu's focus and buttons answer.</summary>
public sealed class MenuByGamepadTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "grimguess-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private sealed class Pad : IDeviceInput
    {
        public readonly HashSet<RButton> taps = new();
        public Vector2 stick;   // raylib's convention: y down
        public bool IsKeyDown(KeyboardKey key) => false;
        public bool IsKeyPressed(KeyboardKey key) => false;
        public bool IsMouseButtonDown(MouseButton button) => false;
        public bool IsMouseButtonPressed(MouseButton button) => false;
        public Vector2 mousePosition => new(2, 2);
        public Vector2 wheel => Vector2.Zero;
        public (int width, int height) screenSize => (540, 960);
        public (int width, int height) renderSize => (540, 960);
        public bool IsGamepadAvailable(int pad) => pad == 0;
        public bool IsGamepadButtonPressed(int pad, RButton button) => taps.Contains(button);
        public float GetGamepadAxisMovement(int pad, GamepadAxis axis) =>
            axis == GamepadAxis.LeftX ? stick.X : axis == GamepadAxis.LeftY ? stick.Y : 0f;
    }

    private sealed class NoAnalytics : IAnalyticsSdk
    {
        public void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone) => onDone(DependencyStatus.Available);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void LogEvent(string name, string parameterName, string parameterValue) { }
        public void SetUserProperty(string name, string value) { }
    }

    [Fact]
    public void The_menu_and_its_quit_prompt_answer_the_d_pad_the_stick_a_and_b()
    {
        using var capture = Log.StartCapture();
        Log.toConsole = false;
        using var rt = new Runtime(seed: 3);
        Directory.CreateDirectory(folder);
        Prefs.Use(new SettingsStore(Path.Combine(folder, "settings.json")));
        Screen.SetSize(540, 960);
        rt.Build(() => GameServices.Build(new NoAnalytics(), null, new ServiceOptions()).items.LoadData());
        SceneManager.Register("MainMenu", MenuScreen.Build);
        SceneManager.Register("Scene1", () => new GameObject("Level 1"));
        SceneManager.LoadScene("MainMenu");
        var pad = new Pad();
        var bridge = new InputBridge(pad);
        void Frame() { bridge.Update(Input.state); rt.Step(1 / 60f); }
        void Press(RButton b) { pad.taps.Add(b); Frame(); pad.taps.Clear(); Frame(); }
        void Lean(Vector2 v) { pad.stick = v; Frame(); pad.stick = Vector2.Zero; Frame(); }
        string? Focused() => UISystem.current!.selected?.name;
        for (int i = 0; i < 10; i++) Frame();

        Assert.Equal("PlayButton", Focused());
        Press(RButton.LeftFaceDown);                      // D-pad down
        Assert.Equal("LevelPicker", Focused());
        Lean(new Vector2(0.9f, 0f));                      // stick right
        Assert.Equal("ShopButton", Focused());
        Lean(new Vector2(0f, -0.9f));                     // stick up (raylib's y is down)
        Assert.Equal("PlayButton", Focused());

        Press(RButton.RightFaceRight);                    // B: Quit?
        Frame();
        Assert.Equal("Stay", Focused());
        Press(RButton.LeftFaceRight);
        Assert.Equal("Quit", Focused());
        Press(RButton.RightFaceRight);                    // B again: back to the menu
        Frame();
        Assert.Equal("PlayButton", Focused());
        Assert.False(rt.QuitRequested);

        Press(RButton.RightFaceDown);                     // A on Play
        Frame();
        Assert.Equal("Scene1", SceneManager.GetActiveScene().name);
    }
}
