using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Content;

/// <summary>
/// A bare stage for character tests: its own runtime, a captured log, a solid floor at y = 0 and a back
/// wall, characters made by the factory, and a clock stepped at a chosen frame rate that notes who dies
/// first.
/// </summary>
public sealed class Arena : IDisposable
{
    public readonly Runtime rt;
    public readonly Log.Capture log;
    public readonly float fps;
    public readonly List<CharacterControl> characters = new();
    public CharacterControl? firstDead;
    public float time;

    public Arena(float fps = 60f, bool wall = true)
    {
        log = Log.StartCapture();
        Log.toConsole = false;
        rt = new Runtime(seed: 7);
        this.fps = fps;
        rt.Build(() =>
        {
            var floor = new GameObject("Floor").AddComponent<BoxCollider>();
            floor.size = new Vector3(60f, 1f, 60f);
            floor.center = new Vector3(0f, -0.5f, 0f);
            if (wall)
            {
                var back = new GameObject("Back Wall").AddComponent<BoxCollider>();
                back.size = new Vector3(14f, 3f, 0.5f);
                back.transform.position = new Vector3(0f, 1.5f, 5.5f);
            }
        });
    }

    public CharacterControl Add(CharacterSetup setup)
    {
        CharacterControl c = null!;
        rt.Build(() => c = CharacterFactory.Create(setup));
        characters.Add(c);
        return c;
    }

    /// <summary>Builds something else into the scene.</summary>
    public void Build(Action build) => rt.Build(build);

    public void Step()
    {
        rt.Step(1f / fps);
        time += 1f / fps;
        if (firstDead == null)
            foreach (var c in characters)
                if (c.isDead) { firstDead = c; break; }
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until <paramref name="done"/> holds; the seconds it took, or −1 after <paramref name="limit"/>.</summary>
    public float RunUntil(Func<bool> done, float limit = 10f)
    {
        float start = time;
        while (time - start < limit)
        {
            Step();
            if (done()) return time - start;
        }
        return -1f;
    }

    /// <summary>Log lines above Info (warnings, errors).</summary>
    public IEnumerable<string> Problems => log.Entries.Where(e => e.level != LogLevel.Info).Select(e => e.line);

    public void Dispose()
    {
        rt.Dispose();
        log.Dispose();
    }
}
