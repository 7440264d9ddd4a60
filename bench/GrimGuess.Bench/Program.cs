using BenchmarkDotNet.Running;
using GrimGuess.Bench;

// `sounds [--wav DIR]` times the sound bank as the game builds it at start-up (cold, JIT included);
// anything else goes to BenchmarkDotNet's switcher (--filter, --list, or an interactive choice).
if (args.Length > 0 && args[0] == "sounds") return SoundStartupCheck.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(SoundStartupCheck).Assembly).Run(args);
return 0;
