/*
 * Starts a program without a shell, waits at most 30 seconds and returns its raw standard output,
 * so binary results survive. A non-zero exit becomes an exception carrying the error output.
 */
using System.Diagnostics;

namespace Zund.Testing;

/// <summary>Runs an installed program (python3, ImageMagick) as the independent check of a format.</summary>
public static class ExternalTool
{
    public static byte[] Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each item arrives as one argument, so a multi-line script full of quotes needs no
        // escaping.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        using var output = new MemoryStream();
        // Both streams are drained while the program runs; otherwise a full pipe would block it
        // until the timeout.
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException($"{program} did not finish in 30 s.");
        }
        // The process can exit before its last output has been copied.
        copy.Wait();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {errors.Result}");
        return output.ToArray();
    }

    /// <summary>The standard output of a Python snippet as UTF-8 text, trimmed.</summary>
    public static string Python(string code) => System.Text.Encoding.UTF8.GetString(Run("python3", "-c", code)).Trim();
}
