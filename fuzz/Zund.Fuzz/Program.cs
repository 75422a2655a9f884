/*
 * Command line of the fuzzer: it lists the targets or runs one or all of them, and saves each
 * failing input to disk. The exit code is 0 when nothing was found, 1 when a target has findings,
 * and 2 for a missing or unknown target.
 */
using System.Globalization;
using System.Security.Cryptography;
using Zund.Fuzz;

// zund-fuzz list | all | TARGET [--count N] [--seed S] [--findings DIR]
var arguments = args.ToList();
if (arguments.Count == 0 || arguments[0] is "-h" or "--help")
{
    Console.WriteLine("Usage: dotnet run --project fuzz/Zund.Fuzz -- list | all | TARGET [--count N] [--seed S] [--findings DIR]");
    return arguments.Count == 0 ? 2 : 0;
}
if (arguments[0] == "list")
{
    foreach (var t in FuzzTargets.All) Console.WriteLine($"{t.Name,-16} {t.Description}");
    return 0;
}

// Parsed before any target runs, so a malformed number ends the program at once.
var count = int.Parse(Option("--count", "10000"), CultureInfo.InvariantCulture);
var seed = int.Parse(Option("--seed", "1"), CultureInfo.InvariantCulture);
var findingsFolder = Option("--findings", Path.Combine(FuzzSeeds.Root, "fuzz", "findings"));
var targets = arguments[0] == "all" ? FuzzTargets.All : FuzzTargets.Find(arguments[0]) is { } one ? [one] : null;
if (targets == null)
{
    Console.Error.WriteLine($"No fuzz target '{arguments[0]}'; 'list' names them.");
    return 2;
}

// Refused inputs log their reasons; the report says what matters.
Zund.Engine.Log.WriteToConsole = false;
var failed = 0;
foreach (var target in targets)
{
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var (findings, accepted, refused) = FuzzRunner.Run(target, count, seed);
    Console.WriteLine($"{target.Name}: {count} inputs and the seeds (seed {seed}) in {watch.Elapsed.TotalSeconds:F1} s: {accepted} taken, {refused} refused, {findings.Count} findings");
    foreach (var finding in findings)
    {
        var folder = Path.Combine(findingsFolder, target.Name);
        Directory.CreateDirectory(folder);
        // Named by kind and content hash, so the same input failing the same way again overwrites
        // its file instead of adding another.
        var file = Path.Combine(folder, $"{finding.Kind}-{Convert.ToHexString(SHA1.HashData(finding.Input))[..12].ToLowerInvariant()}.bin");
        File.WriteAllBytes(file, finding.Input);
        Console.WriteLine($"  input {finding.Index}: {finding.Kind}: {finding.Detail.Split('\n')[0]} -> {file}");
    }
    // Counts targets with findings, not the findings themselves.
    if (findings.Count > 0) failed++;
}
return failed == 0 ? 0 : 1;

string Option(string name, string fallback)
{
    // An option given last, without a value, takes the fallback.
    var i = arguments.IndexOf(name);
    return i >= 0 && i + 1 < arguments.Count ? arguments[i + 1] : fallback;
}
