using GrimGuess.Bench.Scaling;
using GrimGuess.Platform;

namespace GrimGuess.Bench.Headless;

/// <summary>What a headless frame loop allocates, by type (sampled): `alloc-headless ragdolls|invokes`.</summary>
internal static class AllocHeadless
{
    public static int Run(string[] args)
    {
        Log.toConsole = false;
        var tr = new AllocationTracker();
        long bytes = 0;
        int frames = 0;
        switch (args.FirstOrDefault() ?? "ragdolls")
        {
            case "ragdolls":
                for (int round = 0; round < 40; round++)
                {
                    var b = new RagdollScaling { n = 4 };
                    b.Setup();
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    tr.recording = round > 0;
                    b.Frame();
                    tr.recording = false;
                    if (round > 0) { bytes += GC.GetAllocatedBytesForCurrentThread() - before; frames += 30; }
                    b.Cleanup();
                }
                break;
            case "invokes":
            {
                var b = new InvokeScaling { n = 1000 };
                b.Setup();
                long before = GC.GetAllocatedBytesForCurrentThread();
                tr.recording = true;
                for (int i = 0; i < 3000; i++) b.Frame();
                tr.recording = false;
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                frames = 3000;
                b.Cleanup();
                break;
            }
        }
        Console.WriteLine($"{bytes / (double)Math.Max(1, frames):0} B per frame over {frames} frames");
        tr.Print(Console.Out);
        return 0;
    }
}
