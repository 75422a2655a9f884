using System.Diagnostics;
using System.Text;
using Zund.Engine;
using static System.FormattableString;

namespace GameEditor
{
    /// <summary>
    /// Runs the workspace's external steps. On Windows a batch file starts through the system shell; elsewhere a script
    /// runs with /bin/sh as a plain process, its argument passed as one argument that no shell reads.
    /// </summary>
    public static class ProcessUtil
    {
        public const string Shell = "/bin/sh";

        public delegate void AfterProcessCommand();

        public delegate void AfterProcessCommandWithParams(string output);

        /// <summary>
        /// Runs the script <paramref name="command"/> with the console's own streams, waits for its end, then calls the
        /// callback. A non-empty <paramref name="argument"/> reaches the script as its argument text.
        /// </summary>
        public static void ProcessCommand(string command, string argument, AfterProcessCommand? callback)
        {
            if (!File.Exists(command)) throw new FileNotFoundException($"Command '{command}' does not exist.", command);
            ProcessStartInfo startInfo;
            if (OperatingSystem.IsWindows())
            {
                startInfo = new ProcessStartInfo(command) { UseShellExecute = true, Arguments = argument };
            }
            else
            {
                startInfo = new ProcessStartInfo(Shell) { UseShellExecute = false };
                startInfo.ArgumentList.Add(command);
                if (!string.IsNullOrEmpty(argument)) startInfo.ArgumentList.Add(argument);
            }
            using (var process = Process.Start(startInfo) ?? throw new InvalidOperationException($"Command '{command}' did not start."))
            {
                process.WaitForExit();
                if (process.ExitCode != 0) Log.Error(Invariant($"Command '{command}' failure, exit code is '{process.ExitCode}'."));
            }
            callback?.Invoke();
        }

        /// <summary>
        /// Writes <paramref name="content"/> to a new temporary script, runs it with redirected streams and passes its
        /// trimmed standard output to the callback. Standard input is closed at once and standard error read alongside,
        /// so a script that reads input or writes much to standard error cannot stall; the script is deleted afterwards.
        /// </summary>
        public static void ProcessCommandTemp(string content, AfterProcessCommandWithParams? callback, bool hidden)
        {
            var scriptPath = Path.GetTempFileName();
            try
            {
                File.WriteAllText(scriptPath, content, new UTF8Encoding(false));
                var startInfo = new ProcessStartInfo(Shell)
                {
                    UseShellExecute = false,
                    CreateNoWindow = hidden,
                    RedirectStandardInput = true,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    StandardOutputEncoding = Encoding.UTF8,
                    StandardErrorEncoding = Encoding.UTF8,
                };
                startInfo.ArgumentList.Add(scriptPath);
                string output;
                using (var process = Process.Start(startInfo) ?? throw new InvalidOperationException($"Script '{scriptPath}' did not start."))
                {
                    process.StandardInput.Close();
                    var error = process.StandardError.ReadToEndAsync();
                    output = process.StandardOutput.ReadToEnd();
                    process.WaitForExit();
                    var errorText = error.GetAwaiter().GetResult().Trim();
                    if (process.ExitCode != 0)
                        Log.Error(Invariant($"Script '{scriptPath}' failure, exit code is '{process.ExitCode}', standard error is '{errorText}'."));
                }
                callback?.Invoke(output.Trim());
            }
            finally
            {
                File.Delete(scriptPath);
            }
        }

        /// <summary>Creates or truncates the file and writes the content and a line break; returns the path.</summary>
        public static string WriteBatFile(string content, string filePath)
        {
            File.WriteAllText(filePath, content + Environment.NewLine, new UTF8Encoding(false));
            return filePath;
        }

        /// <summary>Logs one line of a process's asynchronous output at error level.</summary>
        public static void P_OutputDataReceived(object sender, DataReceivedEventArgs e)
        {
            if (e.Data != null) Log.Error(e.Data);
        }
    }
}
