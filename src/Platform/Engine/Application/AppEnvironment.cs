using System.Reflection;
using System.Runtime.InteropServices;

namespace Zund.Engine;

public enum RuntimePlatform { Linux, Windows, MacOS, Android, IOS }

/// <summary>
/// Where the application finds its files and what it runs on. Every folder can be set; unset ones come from the
/// project root (by default the folder "game" found by walking up from the working folder, then from the
/// application's own folder).
/// </summary>
public sealed class AppEnvironment
{
    /// <summary>The folder name searched for when no project root is set.</summary>
    public const string ProjectFolderName = "game";
    public const string DefaultProductName = "Zund";

    private string? _projectRoot;
    private string? _dataPath;
    private string? _streamingAssetsPath;
    private string? _readOnlyPath;
    private string? _persistentDataPath;

    /// <summary>The environment the host reads; replace it before start-up to move the folders.</summary>
    public static AppEnvironment Current { get; set; } = new();

    public string ProductName { get; set; } = DefaultProductName;
    public string Version { get; set; } = DefaultVersion();
    public RuntimePlatform Platform { get; set; } = DetectPlatform();
    /// <summary>True when the game runs from its project folder rather than from a built package.</summary>
    public bool IsEditor { get; set; } = true;
    /// <summary>False in a build made for release: developer tools that show the log (which holds order data) stay off.</summary>
    public bool IsDevelopmentBuild { get; set; } = true;

    /// <summary>The project folder, which holds "Assets".</summary>
    public string ProjectRoot
    {
        get => _projectRoot ??= FindProjectRoot(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
        set => _projectRoot = Path.GetFullPath(value);
    }

    /// <summary>The project's "Assets" folder.</summary>
    public string DataPath
    {
        get => _dataPath ?? Path.Combine(ProjectRoot, "Assets");
        set => _dataPath = Path.GetFullPath(value);
    }

    /// <summary>Files shipped beside the game and read as they are ("Assets/StreamingAssets" by default).</summary>
    public string StreamingAssetsPath
    {
        get => _streamingAssetsPath ?? Path.Combine(DataPath, "StreamingAssets");
        set => _streamingAssetsPath = Path.GetFullPath(value);
    }

    /// <summary>The read-only resource folder of a built package; the streaming assets folder by default.</summary>
    public string ReadOnlyPath
    {
        get => _readOnlyPath ?? StreamingAssetsPath;
        set => _readOnlyPath = Path.GetFullPath(value);
    }

    /// <summary>The user's data folder for this product (settings, downloads, logs); not created here.</summary>
    public string PersistentDataPath
    {
        get => _persistentDataPath ?? DefaultPersistentDataPath(ProductName);
        set => _persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>The first folder named "game" with an "Assets" folder inside, at or above each start folder in turn.</summary>
    public static string FindProjectRoot(params string[] startFolders)
    {
        foreach (var start in startFolders)
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, ProjectFolderName);
                if (Directory.Exists(Path.Combine(candidate, "Assets"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException(
            $"No project folder '{ProjectFolderName}' with an 'Assets' folder was found above {string.Join(" or ", startFolders)}; set the project root.");
    }

    private static string DefaultPersistentDataPath(string productName)
    {
        // LocalApplicationData is ~/.local/share (or $XDG_DATA_HOME) on Linux and %LOCALAPPDATA% on Windows.
        var baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseFolder)) baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseFolder, productName);
    }

    private static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IOS;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return RuntimePlatform.Windows;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return RuntimePlatform.MacOS;
        return RuntimePlatform.Linux;
    }

    private static string DefaultVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
