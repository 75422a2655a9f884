using System.Diagnostics;

namespace Lua.Tests;

/// <summary>
/// A script that catches host errors in a loop must not end the process: a Lua error raised across managed frames
/// would, once a collection runs at the wrong moment. The loop runs in a child process so a crash shows as its exit.
/// </summary>
public class ProcessSurvivalTests
{
    [Fact]
    public void A_million_caught_host_errors_with_another_thread_allocating_leave_the_process_running()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Zund.Lua.Stress.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("1000000");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The stress run did not finish in 300 s.");
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output.Result}{errors.Result}");
        Assert.Contains("caught 1000000 of 1000000", output.Result);
    }
}
