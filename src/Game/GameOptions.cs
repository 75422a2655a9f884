using System.Globalization;

namespace Zund.Game;

public enum ResourceModeOption { Editor, Package, Updatable }

/// <summary>Command-line options of the game executable.</summary>
public sealed class GameOptions
{
    public const string Usage =
        "Usage: Zund.Game [options]\n" +
        "  --mode editor|package|updatable  where resources come from (default editor: the project folder)\n" +
        "  --project DIR                    project folder holding Assets/ (default: the nearest 'game' folder)\n" +
        "  --package DIR                    read-only resource folder for package and updatable modes\n" +
        "  --resource-server URL            version and resource server (default http://127.0.0.1:8082/)\n" +
        "  --web-server URL                 the game's web server for script HTTP requests (default http://127.0.0.1:8000/)\n" +
        "  --frames N                       run N frames, then exit\n" +
        "  --screenshot FILE                with --frames: write a PNG of the last frame\n" +
        "  --headless                       run without a window\n" +
        "  --size WxH                       window size, 64x64 to 16384x16384 (default 1280x720)\n" +
        "  --debug-log                      also write the debug lines (as the setting Setting.DebugLog does)\n" +
        "  --help                           show this text";

    public ResourceModeOption Mode { get; private set; } = ResourceModeOption.Editor;
    public string? ProjectFolder { get; private set; }
    public string? PackageFolder { get; private set; }
    public string? ResourceServerUrl { get; private set; }
    public string? WebServerUrl { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Headless { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool ShowHelp { get; private set; }
    public bool DebugLog { get; private set; }

    /// <summary>Parses the arguments; a bad option throws with a message naming it.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"Option {name} needs a value.");
                return args[++i];
            }

            switch (name)
            {
                case "--mode":
                    var mode = Value();
                    o.Mode = mode.ToLowerInvariant() switch
                    {
                        "editor" => ResourceModeOption.Editor,
                        "package" => ResourceModeOption.Package,
                        "updatable" => ResourceModeOption.Updatable,
                        _ => throw new ArgumentException($"Option --mode takes editor, package or updatable, not '{mode}'."),
                    };
                    break;
                case "--project": o.ProjectFolder = Value(); break;
                case "--package": o.PackageFolder = Value(); break;
                case "--resource-server": o.ResourceServerUrl = Url(name, Value()); break;
                case "--web-server": o.WebServerUrl = Url(name, Value()); break;
                case "--frames":
                    var frames = Value();
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new ArgumentException($"Option --frames takes a positive whole number, not '{frames}'.");
                    o.Frames = n;
                    break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--debug-log": o.DebugLog = true; break;
                case "--size":
                    var size = Value();
                    var parts = size.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > Zund.Engine.IRenderBackend.MaxScreenSide || h > Zund.Engine.IRenderBackend.MaxScreenSide)
                        throw new ArgumentException($"Option --size takes WIDTHxHEIGHT from 64x64 to {Zund.Engine.IRenderBackend.MaxScreenSide}x{Zund.Engine.IRenderBackend.MaxScreenSide}"
                            + $" (the largest screen the renderers hold), not '{size}'.");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--help": case "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown option '{name}'.");
            }
        }
        if (o.ScreenshotPath != null && o.Frames == null)
            throw new ArgumentException("Option --screenshot needs --frames N: the picture is taken after the last frame.");
        return o;
    }

    /// <summary>
    /// Returns the address with a closing slash, so one ending in "/api" comes back ending in
    /// "/api/" and relative paths can be appended. The scheme test is needed because
    /// "localhost:8000" also parses as an absolute address, with "localhost" as its scheme.
    /// </summary>
    private static string Url(string option, string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Option {option} takes an http or https address, not '{value}'.");
        return value.EndsWith('/') ? value : value + "/";
    }
}
