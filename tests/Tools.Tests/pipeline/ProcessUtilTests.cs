/*
 * Runs small shell scripts through ProcessUtil and checks when the callbacks run, what they
 * receive and how failures are logged. ProcessCommand runs a script that exists on disk;
 * ProcessCommandTemp is given script text, passes on its output and removes the script. The
 * scripts are for a Unix shell and its tools.
 */
using System.Diagnostics;
using GameEditor;
using Zund.Engine;

namespace Tools.Tests.Pipeline;

public sealed class ProcessUtilTests : IDisposable
{
    /// <summary>
    /// The test framework creates an instance per test, so each test has a folder of its own, which
    /// Dispose deletes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("process").FullName;

    private string Script(string name, string content) => ProcessUtil.WriteBatFile(content, Path.Combine(_folder, name));

    [Fact]
    public void ProcessCommand_calls_back_after_the_script_ended_and_passes_the_argument_unread_by_a_shell()
    {
        var marker = Path.Combine(_folder, "done");
        // The delay makes the order visible: a callback that did not wait for the script would
        // find no marker file to read.
        var script = Script("step.sh", $"sleep 0.2\nprintf '%s' \"$1\" > '{marker}'");
        string? seen = null;

        ProcessUtil.ProcessCommand(script, "a b; $(touch x)", () => seen = File.ReadAllText(marker));

        Assert.Equal("a b; $(touch x)", seen);
        // If a shell had read the argument, the touch in it would have created this file.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "x")));
    }

    [Fact]
    public void ProcessCommand_with_a_missing_script_raises_and_does_not_call_back()
    {
        var called = false;
        Assert.Throws<FileNotFoundException>(() => ProcessUtil.ProcessCommand(Path.Combine(_folder, "absent.sh"), "", () => called = true));
        Assert.False(called);
    }

    [Fact]
    public void A_failing_script_is_logged_at_error_level()
    {
        using var log = new LogCapture();
        ProcessUtil.ProcessCommand(Script("fail.sh", "exit 3"), "", null);
        // The message quotes standard error but not the partial output; the script before it wrote
        // no error text, so its message ends with the exit code.
        ProcessUtil.ProcessCommandTemp("echo partial; echo broken >&2; exit 4", null, true);

        var errors = log.At(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.EndsWith("fail.sh' failure, exit code is '3'.", errors[0]);
        Assert.EndsWith("failure, exit code is '4', standard error is 'broken'.", errors[1]);
    }

    [Fact]
    public void ProcessCommandTemp_passes_the_trimmed_output_and_deletes_its_script()
    {
        string? output = null;
        // $0 prints the path of the temporary script. The output is trimmed as a whole, so the
        // blanks before the path are gone but those after it, inside the text, remain and are
        // trimmed before the file check.
        ProcessUtil.ProcessCommandTemp("echo \"  $0  \"\necho 中文", o => output = o, hidden: true);

        var lines = output!.Split('\n');
        Assert.Equal("中文", lines[1]);
        Assert.False(File.Exists(lines[0].Trim()));
        Assert.StartsWith(Path.GetTempPath(), lines[0]);
    }

    [Fact]
    public void ProcessCommandTemp_finishes_with_much_standard_error_and_a_script_that_reads_its_input()
    {
        string? output = null;
        // One mebibyte is more than a pipe usually holds, so the script would hang if its standard
        // error were not read while it runs.
        ProcessUtil.ProcessCommandTemp("head -c 1048576 /dev/zero | tr '\\0' e >&2\necho written", o => output = o, hidden: true);
        Assert.Equal("written", output);

        // cat ends when its input ends, so an input left open would block here for good.
        ProcessUtil.ProcessCommandTemp("cat\nread line || echo end of input", o => output = o, hidden: true);
        Assert.Equal("end of input", output);
    }

    [Fact]
    public void WriteBatFile_writes_the_content_and_a_line_break_without_byte_order_mark()
    {
        var path = Path.Combine(_folder, "w.sh");
        // The longer old content would show through if the file were not replaced whole.
        File.WriteAllText(path, new string('x', 1000));

        Assert.Equal(path, ProcessUtil.WriteBatFile("echo é", path));
        Assert.Equal("echo é\n"u8.ToArray(), File.ReadAllBytes(path));
    }

    [Fact]
    public void P_OutputDataReceived_logs_each_output_line_at_error_level()
    {
        using var log = new LogCapture();
        var startInfo = new ProcessStartInfo(ProcessUtil.Shell, new[] { "-c", "echo one; echo two" }) { RedirectStandardOutput = true };
        using var process = Process.Start(startInfo)!;
        var lines = new List<string>();
        process.OutputDataReceived += (_, e) =>
        {
            // The handler runs on another thread than the test, so the capture is opened inside
            // it, around the call it observes.
            using var inner = new LogCapture();
            ProcessUtil.P_OutputDataReceived(process, e);
            lock (lines) lines.AddRange(inner.At(LogLevel.Error));
        };
        process.BeginOutputReadLine();
        // Without a time limit this also waits until the redirected output has been handled, so
        // the list is complete when it is compared.
        process.WaitForExit();

        Assert.Equal(new[] { "one", "two" }, lines);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
