using Zund.Bench;

// "startup" times the game's start-up to the login form; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "startup") return StartupTiming.Run(args[1..]);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
