using System.Text.RegularExpressions;
using GrimGuess.Game;

namespace GrimGuess.Game.Tests;

/// <summary>Where code lives: components (rules and the looks that move) outside content/, which only
/// builds and wires models; and the game never reaches the window library.</summary>
public class LayoutTests
{
    private static string GameSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GrimGuess.sln"))) return Path.Combine(dir.FullName, "src", "Game");
        throw new DirectoryNotFoundException($"GrimGuess.sln was not found above {AppContext.BaseDirectory}");
    }

    /// <summary>The file each top-level type of the game is declared in, relative to src/Game.</summary>
    private static Dictionary<string, string> DeclaringFiles()
    {
        var root = GameSources();
        var declaration = new Regex(@"^(?:public|internal)\s+(?:(?:sealed|static|abstract|partial)\s+)*(?:class|struct|record|enum|interface)\s+(\w+)", RegexOptions.Multiline);
        var files = new Dictionary<string, string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("bin/") || rel.StartsWith("obj/")) continue;
            foreach (Match m in declaration.Matches(File.ReadAllText(file))) files.TryAdd(m.Groups[1].Value, rel);
        }
        return files;
    }

    [Fact]
    public void No_component_is_declared_under_content()
    {
        var files = DeclaringFiles();
        var components = typeof(GameManager).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsNested).ToList();
        Assert.NotEmpty(components);
        var unknown = components.Where(t => !files.ContainsKey(t.Name)).Select(t => t.Name).ToList();
        Assert.True(unknown.Count == 0, "components whose file was not found: " + string.Join(", ", unknown));
        var misplaced = components.Where(t => files[t.Name].StartsWith("content/")).Select(t => $"{t.Name} in {files[t.Name]}").ToList();
        Assert.True(misplaced.Count == 0, "components under content/ (they belong under actors/ or beside what runs them):\n" + string.Join("\n", misplaced));
    }

    [Fact]
    public void The_game_assembly_references_no_window_library()
    {
        var refs = typeof(GameManager).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Contains("GrimGuess.Platform", refs);
        Assert.DoesNotContain(refs, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase) || n == "GrimGuess.Desktop");
    }
}
