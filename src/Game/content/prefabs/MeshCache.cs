using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Meshes shared by key. A mesh is held firmly for <c>keepFirm</c> after each time it is asked for (so that
/// what a warm-up built is still there when the scene is built for real; at most until the second scene
/// load after that), then only weakly: it stays shared
/// while some scene uses it, and a level's own shapes go with the level (made again, the same, if it comes
/// back) instead of piling up over a tour of every level. Safe to call from any thread.
/// </summary>
internal sealed class MeshCache : SharedCache<string, Mesh>
{
    /// <param name="clock">Stopwatch ticks, and <paramref name="scenes"/> the scene loads so far (tests bring their own).</param>
    public MeshCache(TimeSpan keepFirm, Func<long>? clock = null, Func<int>? scenes = null) : base(keepFirm, StringComparer.Ordinal, clock, scenes) { }
}
