using Zund.Fuzz;

namespace Fuzz.Tests;

/// <summary>Each parser's fuzz target, run for a short fixed number of inputs with a fixed seed.</summary>
public class FuzzTargetTests
{
    private const int InputCount = 2000;
    private const int Seed = 1;

    public static TheoryData<string> Targets() => new(FuzzTargets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_parser_survives_mutated_inputs(string name)
    {
        var report = FuzzRunner.Run(FuzzTargets.Find(name)!, InputCount, Seed);

        Assert.True(report.Findings.Count == 0, string.Join("\n", report.Findings.Select(f =>
            $"input {f.Index} ({f.Input.Length} bytes, {Convert.ToBase64String(f.Input.Take(256).ToArray())}): {f.Kind}: {f.Detail}")));
        // The seeds themselves are good input, so at least they are taken.
        Assert.True(report.Accepted >= FuzzTargets.Find(name)!.Seeds().Count, $"only {report.Accepted} inputs were taken");
    }
}

/// <summary>The runner itself: a crash, a hang and an allocation out of proportion are each reported.</summary>
public class FuzzRunnerTests
{
    private static FuzzTarget Target(Action<byte[]> run) => new("probe", "", () => [[1, 2, 3, 4, 5, 6, 7, 8]], run, typeof(FormatException));

    [Fact]
    public void Refusals_pass_and_other_exceptions_are_crashes()
    {
        var report = FuzzRunner.Run(Target(input =>
        {
            if (input.Length > 8) throw new NullReferenceException("probe crash");
            if (input.Length < 8) throw new FormatException("refused");
        }), 200, 3);

        Assert.Contains(report.Findings, f => f.Kind == "crash" && f.Detail.Contains("probe crash"));
        Assert.DoesNotContain(report.Findings, f => f.Input.Length < 8);
        Assert.True(report.Refused > 0);
    }

    [Fact]
    public void An_input_that_allocates_out_of_proportion_is_reported()
    {
        var report = FuzzRunner.Run(Target(input => GC.KeepAlive(new byte[input.Length * 64 + (2 << 20)])), 5, 3);
        Assert.All(report.Findings, f => Assert.Equal("allocation", f.Kind));
        Assert.NotEmpty(report.Findings);
    }

    [Fact]
    public void An_input_that_runs_past_the_time_limit_is_a_hang()
    {
        var first = true;
        var report = FuzzRunner.Run(Target(_ =>
        {
            // The first, untimed run loads the parser; the next one hangs.
            if (first) first = false;
            else Thread.Sleep(FuzzRunner.TimeLimit + TimeSpan.FromMilliseconds(300));
        }), 5, 3);
        var hang = Assert.Single(report.Findings);
        Assert.Equal("hang", hang.Kind);
    }
}
