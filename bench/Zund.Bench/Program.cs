using System.Globalization;
using Zund.Bench;
using Zund.Engine;

// "startup" times the game's start-up to the login form in this process; "startup-published DIR [runs]" times a
// published build from launch; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "startup") return StartupTiming.Run(args[1..]);
if (args.Length > 1 && args[0] == "startup-published")
    return PublishedStartupTiming.Run(AppEnvironment.FindProjectRoot(Directory.GetCurrentDirectory(), AppContext.BaseDirectory),
        Path.GetFullPath(args[1]), args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
