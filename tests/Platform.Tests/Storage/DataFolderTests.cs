using System.Runtime.InteropServices;

namespace GrimGuess.Platform.Tests.Storage;

public class DataFolderTests
{
    private static readonly string tmp = Path.GetTempPath();

    public static TheoryData<string, string, string?, string, string> Cases()
    {
        // os, explicit override, environment ("NAME=value;..."), expected path (built with the same rules).
        var home = "/home/ann";
        var d = new TheoryData<string, string, string?, string, string>
        {
            // name                  os       override                   env                                                      expected
            { "override wins",       "linux", Path.Combine(tmp, "cli"),  $"GRIMGUESS_DATA_DIR={tmp}env;HOME={home}",              Path.Combine(tmp, "cli") },
            { "env beats OS",        "linux", null,                      $"GRIMGUESS_DATA_DIR={tmp}env;XDG_DATA_HOME=/x;HOME={home}", Path.GetFullPath(tmp + "env") },
            { "empty env ignored",   "linux", null,                      $"GRIMGUESS_DATA_DIR=;HOME={home}",                       Path.Combine(home, ".local", "share", "GrimGuess") },
            { "blank override",      "linux", "  ",                      $"HOME={home}",                                           Path.Combine(home, ".local", "share", "GrimGuess") },
            { "XDG_DATA_HOME",       "linux", null,                      $"XDG_DATA_HOME=/data/ann;HOME={home}",                   Path.Combine("/data/ann", "GrimGuess") },
            { "no XDG",              "linux", null,                      $"HOME={home}",                                           Path.Combine(home, ".local", "share", "GrimGuess") },
            { "relative XDG ignored","linux", null,                      $"XDG_DATA_HOME=data;HOME={home}",                        Path.Combine(home, ".local", "share", "GrimGuess") },
            { "Windows APPDATA",     "windows", null,                    @"APPDATA=C:\Users\ann\AppData\Roaming;XDG_DATA_HOME=/x", Path.Combine(@"C:\Users\ann\AppData\Roaming", "GrimGuess") },
            { "macOS",               "osx",   null,                      $"HOME={home};XDG_DATA_HOME=/x",                          Path.Combine(home, "Library", "Application Support", "GrimGuess") },
            { "env beats macOS",     "osx",   null,                      $"GRIMGUESS_DATA_DIR={tmp}env;HOME={home}",               Path.GetFullPath(tmp + "env") },
        };
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_follows_override_then_environment_then_OS(string name, string os, string? explicitPath, string env, string expected)
    {
        var vars = env.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var platform = os switch { "windows" => OSPlatform.Windows, "osx" => OSPlatform.OSX, _ => OSPlatform.Linux };

        var path = DataFolder.Resolve(explicitPath, k => vars.GetValueOrDefault(k), platform);

        Assert.True(expected == path, $"{name}: expected {expected}, got {path}");
    }

    [Fact]
    public void Override_is_created_on_first_use_and_a_new_override_replaces_it()
    {
        using var t = new TempFolder();
        var first = Path.Combine(t.Path, "nested", "data");
        var second = Path.Combine(t.Path, "other");
        try
        {
            DataFolder.Override(first);
            Assert.False(Directory.Exists(first));
            Assert.Equal(first, DataFolder.Path);
            Assert.True(Directory.Exists(first));
            Assert.Equal(Path.Combine(first, "settings.json"), DataFolder.FilePath("settings.json"));

            DataFolder.Override(second); // the resolved path is not stuck on the first answer
            Assert.Equal(second, DataFolder.Path);
            Assert.True(Directory.Exists(second));
        }
        finally { DataFolder.Override(null); }
    }
}
