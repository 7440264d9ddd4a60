using BenchmarkDotNet.Running;
using GrimGuess.Bench;
using GrimGuess.Bench.Windowed;

// `sounds [--wav DIR]` times the sound bank as the game builds it at start-up (cold, JIT included);
// `render [--frames N] [--size WxH] [--shots DIR]` times the showcase's frames against bare raylib loops (needs a display);
// `frames [--levels N,M] [--passes N] [--frames N] [--shots DIR]` real scenes against the bare loop (needs a display);
// `startup [--runs N] [--jit]` process start to the menu against a bare Raylib-cs window, and Play to the level, both compiled
//   ahead of time as the release builds are (--jit: the plain build) (needs a display);
// `levels [--threads N,M]` times the whole level check on N worker threads, and one run per frame rate;
// `shop [--rounds N]` times the cosmetics' share of start-up (icon models, shop screen, pages) and a level character;
// `all [--quick]` runs every bench with a goal, each in its own process, and ends with one line per goal;
// anything else goes to BenchmarkDotNet's switcher (--filter, --list, or an interactive choice).
if (args.Length > 0 && args[0] == "all") return AllBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "sounds") return SoundStartupCheck.Run(args[1..]);
if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "frames") return FrameBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "startup") return StartupBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "startup-bare") return StartupBench.Bare(args[1..]);
if (args.Length > 0 && args[0] == "startup-game") return StartupBench.Game(args[1..]);
if (args.Length > 0 && args[0] == "sim") return GrimGuess.Bench.Headless.SimBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "alloc-headless") return GrimGuess.Bench.Headless.AllocHeadless.Run(args[1..]);
if (args.Length > 0 && args[0] == "scaling") return GrimGuess.Bench.Scaling.ScalingBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "loads") return GrimGuess.Bench.Headless.LoadTimes.Run(args[1..]);
if (args.Length > 0 && args[0] == "stutter") return StutterBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "memory") return MemoryBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "memory-game") return MemoryBench.Game(args[1..]);
if (args.Length > 0 && args[0] == "levels") return LevelCheckBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "shop") return ShopStartupCheck.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(SoundStartupCheck).Assembly).Run(args);
return 0;
