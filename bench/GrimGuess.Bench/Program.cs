using BenchmarkDotNet.Running;
using GrimGuess.Bench;

// `sounds [--wav DIR]` times the sound bank as the game builds it at start-up (cold, JIT included);
// `render [--frames N] [--size WxH] [--shots DIR]` times the showcase's frames against bare raylib loops (needs a display);
// `levels [--threads N,M]` times the whole level check on N worker threads, and one run per frame rate;
// `shop [--rounds N]` times the cosmetics' share of start-up (icon models, shop screen, pages) and a level character;
// anything else goes to BenchmarkDotNet's switcher (--filter, --list, or an interactive choice).
if (args.Length > 0 && args[0] == "sounds") return SoundStartupCheck.Run(args[1..]);
if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "levels") return LevelCheckBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "shop") return ShopStartupCheck.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(SoundStartupCheck).Assembly).Run(args);
return 0;
