using System.Globalization;
using System.Runtime.InteropServices;

namespace Zund.Engine;

/// <summary>
/// What the machine the game runs on says about itself: model, operating system, memory and language. On Linux the
/// answers come from the system's own files under <see cref="RootFolder"/> ("/" unless a test moves it); elsewhere,
/// and where a file is missing, from the runtime.
/// </summary>
public sealed class DeviceInformation
{
    // The system files read here are a few lines long; anything longer is not what we expect.
    private const int MaxFileBytes = 64 * 1024;

    public DeviceInformation(string rootFolder = "/", CultureInfo? culture = null)
    {
        RootFolder = rootFolder;
        Culture = culture ?? CultureInfo.CurrentUICulture;
    }

    public string RootFolder { get; }
    public CultureInfo Culture { get; }

    /// <summary>The maker and product ("LENOVO 20XW"), the board model, the processor, or the architecture.</summary>
    public string Model
    {
        get
        {
            var product = ReadLine("sys/class/dmi/id/product_name");
            if (product != null)
            {
                var vendor = ReadLine("sys/class/dmi/id/sys_vendor");
                return vendor == null || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
            }
            return ReadLine("proc/device-tree/model")
                   ?? ReadKeyValue("proc/cpuinfo", "model name", ':')
                   ?? RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant() + " computer";
        }
    }

    /// <summary>The operating system's name and version ("Debian GNU/Linux 12 (bookworm)").</summary>
    public string OperatingSystem =>
        ReadKeyValue("etc/os-release", "PRETTY_NAME", '=')?.Trim('"') ?? RuntimeInformation.OSDescription;

    /// <summary>The installed memory in mebibytes.</summary>
    public long SystemMemoryMegabytes
    {
        get
        {
            var total = ReadKeyValue("proc/meminfo", "MemTotal", ':');
            var kibibytes = total?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
            if (kibibytes != null && long.TryParse(kibibytes, NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return kb / 1024;
            return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        }
    }

    /// <summary>A stable identifier of this machine: the MD5 of the system's machine id (or of the machine name), in hex.</summary>
    public string UniqueIdentifier
    {
        get
        {
            var id = ReadLine("etc/machine-id") ?? ReadLine("var/lib/dbus/machine-id") ?? Environment.MachineName;
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(id)));
        }
    }

    /// <summary>"Handheld" on phones and tablets, "Desktop" elsewhere.</summary>
    public static string DeviceType(RuntimePlatform platform) => platform is RuntimePlatform.Android or RuntimePlatform.IOS ? "Handheld" : "Desktop";

    /// <summary>The engine's version ("1.0.0").</summary>
    public static string EngineVersion => typeof(World).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The user's language as a culture name ("en-US"); "en" when the system sets none (the C locale).</summary>
    public string Language => string.IsNullOrEmpty(Culture.Name) ? "en" : Culture.Name;

    private string? ReadLine(string relative)
    {
        var text = ReadFile(relative);
        if (text == null) return null;
        var line = text.Split('\n', 2)[0].Trim().TrimEnd('\0');
        return line.Length == 0 ? null : line;
    }

    private string? ReadKeyValue(string relative, string key, char separator)
    {
        var text = ReadFile(relative);
        if (text == null) return null;
        foreach (var line in text.Split('\n'))
        {
            var at = line.IndexOf(separator);
            if (at <= 0 || line[..at].Trim() != key) continue;
            var value = line[(at + 1)..].Trim();
            if (value.Length > 0) return value;
        }
        return null;
    }

    private string? ReadFile(string relative)
    {
        var path = Path.Combine(RootFolder, relative);
        try
        {
            using var stream = File.OpenRead(path);
            var buffer = new byte[MaxFileBytes];
            var length = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
