using System.Collections.Concurrent;
using System.Reflection;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;

namespace GrimGuess.Desktop.UI;

/// <summary>
/// The window's first frame, prepared on a worker thread while the window opens:
/// <list type="bullet">
/// <item>the first scene is built in a runtime of its own at the size the window is asked for, its UI laid
/// out once, and the text atlases it draws from are set rasterizing (<see cref="UIRenderer.BakeAhead"/>);
/// a window that comes at another size only wastes the work;</item>
/// <item>the code of the collections the drawing keeps is compiled (<see cref="CompileCollections"/>).</item>
/// </list>
/// </summary>
internal static class FirstFrameAhead
{
    /// <summary>The classes whose collections the first frame uses.</summary>
    private static readonly Type[] drawing = [typeof(UIRenderer), typeof(Rendering.SceneRenderer), typeof(Rendering.GpuCache), typeof(InputBridge)];

    public static Task Start(string scene, int width, int height) => Task.Run(() =>
    {
        try
        {
            LayOut(scene, width, height);
            CompileCollections(drawing);
        }
        catch (Exception e)
        {
            // Only time is lost: the first frame does it all itself.
            Log.Exception(e, "Preparing the first frame ahead of the window");
        }
    });

    private static void LayOut(string scene, int width, int height)
    {
        using var rt = new Runtime(seed: 0);
        GameSetup.RegisterScenes(labs: scene != Boot.LoaderScene);
        if (!SceneManager.IsRegistered(scene)) return;   // a tool's own scene: not the game's to lay out
        Screen.SetSize(width, height);
        SceneManager.LoadScene(scene);
        rt.Step(0f);   // builds the scene at the end of the step
        var ui = rt.GetSystem<UISystem>();
        ui.Rebuild();
        UIRenderer.BakeAhead(ui.drawList);
    }

    /// <summary>
    /// Code compiled ahead of time leaves out the collections of one assembly's value types kept by another's
    /// code (a dictionary of font faces and sizes, of raylib textures): each of their methods is compiled on
    /// its first call, a hundred-odd small compilations in the first frame. A fresh collection of each such
    /// type that <paramref name="owners"/> (and the generic classes of ours they hold) keep in their fields is
    /// put through its common operations here, which compiles that code once for the process. Returns how many
    /// collection types were exercised.
    /// </summary>
    internal static int CompileCollections(params Type[] owners)
    {
        var seen = new HashSet<Type>();
        int exercised = 0;
        void Visit(Type owner, int depth)
        {
            foreach (var t in owner.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).Prepend(owner))
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var type = f.FieldType;
                    if (!seen.Add(type)) continue;
                    if (Exercise(type)) exercised++;
                    else if (depth < 2 && type.IsConstructedGenericType && type.Namespace?.StartsWith("GrimGuess", StringComparison.Ordinal) == true)
                        Visit(type, depth + 1);
                }
        }
        foreach (var o in owners) Visit(o, 0);
        return exercised;
    }

    private static bool Exercise(Type type)
    {
        if (!type.IsConstructedGenericType || type.Namespace is not ("System.Collections.Generic" or "System.Collections.Concurrent")) return false;
        var args = type.GetGenericArguments();
        if (!args.Any(a => a.IsValueType)) return false;   // the code shared by all reference types is precompiled
        var def = type.GetGenericTypeDefinition();
        object? key = Sample(args[0]), value = args.Length > 1 ? Sample(args[1]) : null;
        if (key == null) return false;
        object o;
        try { o = Activator.CreateInstance(type)!; }
        catch (MissingMethodException) { return false; }
        try
        {
            if (def == typeof(Dictionary<,>))
            {
                Call(o, "set_Item", key, value); Call(o, "TryGetValue", key, null); Call(o, "ContainsKey", key);
                Enumerate(o); Call(o, "Remove", key); Call(o, "Clear");
            }
            else if (def == typeof(HashSet<>)) { Call(o, "Add", key); Call(o, "Contains", key); Enumerate(o); Call(o, "Remove", key); Call(o, "Clear"); }
            else if (def == typeof(List<>)) { Call(o, "Add", key); Call(o, "get_Item", 0); Call(o, "set_Item", 0, key); Enumerate(o); Call(o, "ToArray"); Call(o, "RemoveAt", 0); Call(o, "Clear"); }
            else if (def == typeof(Stack<>)) { Call(o, "Push", key); Call(o, "Peek"); Call(o, "Pop"); Call(o, "Clear"); }
            else if (def == typeof(Queue<>)) { Call(o, "Enqueue", key); Call(o, "Peek"); Call(o, "Dequeue"); Call(o, "Clear"); }
            else if (def == typeof(ConcurrentDictionary<,>)) { Call(o, "TryAdd", key, value); Call(o, "TryGetValue", key, null); Enumerate(o); Call(o, "TryRemove", key, null); }
            else return false;
        }
        catch (TargetInvocationException) { /* compiled all the same: the call ran */ }
        return true;
    }

    /// <summary>A value to put in: the default of a value type, an empty string, or none.</summary>
    private static object? Sample(Type t) => t.IsValueType ? Activator.CreateInstance(t) : t == typeof(string) ? "" : null;

    private static void Call(object o, string name, params object?[] args)
    {
        var m = o.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == name && m.GetParameters().Length == args.Length);
        m?.Invoke(o, args);
    }

    private static void Enumerate(object o)
    {
        var e = o.GetType().GetMethod("GetEnumerator", Type.EmptyTypes)?.Invoke(o, null);
        if (e == null) return;
        var t = e.GetType();
        t.GetMethod("MoveNext")?.Invoke(e, null);
        t.GetProperty("Current")?.GetValue(e);
        (e as IDisposable)?.Dispose();
    }
}
