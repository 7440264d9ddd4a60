using System.Text.RegularExpressions;

namespace GrimGuess.Platform.Tests;

/// <summary>The runtime knows nothing of the game written on it, nor of the window library that draws it.</summary>
public class LayerTests
{
    /// <summary>Words of the game's own content: its characters, weapons, traps, economy and screens.
    /// Generic engine words (character joints, ragdolls, a chest bone, arrow keys, log levels) are not in it.</summary>
    private static readonly string[] GameWords =
    [
        "team", "pistol", "rifle", "bow", "sword", "blade", "bomb", "bullet", "seesaw", "launch pad", "kill zone",
        "stone", "rope", "coin", "(prize|bonus) chest", "gem", "money", "win streak", "verdict", "shop", "hat", "skin",
        "confetti", "emoji", "jingle", "death cry", "dies first", "level picker",
    ];

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GrimGuess.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"GrimGuess.sln was not found above {AppContext.BaseDirectory}");
    }

    private static IEnumerable<string> PlatformSources()
    {
        var src = Path.Combine(RepoRoot(), "src", "Platform");
        return Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => f.EndsWith(".cs") || f.EndsWith(".csproj"));
    }

    [Fact]
    public void No_platform_source_names_a_word_of_the_game()
    {
        // The two characters by name (capitalised: colours are fine), the rest in any case. Whole words only.
        var words = new Regex(@"\b(Blue|Red)\b|(?i:\b(" + string.Join("|", GameWords) + @")s?\b)");
        var hits = new List<string>();
        var root = RepoRoot();
        foreach (var file in PlatformSources())
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                foreach (Match m in words.Matches(lines[i]))
                    hits.Add($"{Path.GetRelativePath(root, file)}:{i + 1}: '{m.Value}' in: {lines[i].Trim()}");
        }
        Assert.True(hits.Count == 0, "The runtime names the game:\n" + string.Join("\n", hits));
    }

    [Fact]
    public void The_platform_assembly_references_neither_the_game_nor_the_window_library()
    {
        var refs = typeof(Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(refs, n => n.StartsWith("GrimGuess.", StringComparison.Ordinal));
        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        var project = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Platform", "GrimGuess.Platform.csproj"));
        Assert.DoesNotContain("GrimGuess.Game", project);
        Assert.DoesNotContain("Raylib", project, StringComparison.OrdinalIgnoreCase);
    }
}
