using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using GrimGuess.Game;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Bench;

/// <summary>
/// The start-up cost of the sound bank. The first Create() in a fresh process is what a player waits
/// for (JIT included), so it is timed on its own, then a few warm builds. Prints every clip's length,
/// peak and RMS, and with --wav DIR writes the clips as .wav files to listen to or inspect.
/// </summary>
public static class SoundStartupCheck
{
    public static int Run(string[] args)
    {
        var sw = Stopwatch.StartNew();
        var bank = GameSounds.Create();
        double cold = sw.Elapsed.TotalMilliseconds;

        var warm = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            sw.Restart();
            GameSounds.Create();
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }
        warm.Sort();

        // The same work on one thread: what start-up would cost without the thread pool.
        sw.Restart();
        foreach (var r in SoundRecipes.All) r.Build(AudioClip.DefaultSampleRate);
        double single = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"{"name",-18} {"length s",8} {"peak",6} {"rms",6}");
        double total = 0;
        foreach (var c in bank.All)
        {
            Console.WriteLine($"{c.name,-18} {c.length,8:0.000} {c.Peak(),6:0.000} {c.Rms(),6:0.000}");
            total += c.length;
        }
        Console.WriteLine($"{bank.All.Count} clips, {total:0.00} s of audio");
        Console.WriteLine($"GameSounds.Create: cold {cold:0.0} ms, warm median {warm[warm.Count / 2]:0.0} ms (min {warm[0]:0.0}); one thread {single:0.0} ms");

        int w = Array.IndexOf(args, "--wav");
        if (w >= 0 && w + 1 < args.Length)
        {
            Directory.CreateDirectory(args[w + 1]);
            foreach (var c in bank.All) File.WriteAllBytes(Path.Combine(args[w + 1], c.name + ".wav"), c.ToWavBytes());
            Console.WriteLine($"wrote {bank.All.Count} files to {args[w + 1]}");
        }
        return 0;
    }
}

/// <summary>Warm build time of the whole bank (the cold figure comes from `sounds`).</summary>
[MemoryDiagnoser]
public class SoundBankBench
{
    [Benchmark]
    public SoundBank Create() => GameSounds.Create();
}
