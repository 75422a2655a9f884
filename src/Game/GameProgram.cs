using Zund.Engine;
using ZUND;

namespace Zund.Game;

/// <summary>Starts the game: options, log file, folders, the entry object, then the frame loop.</summary>
public static class GameProgram
{
    /// <summary>The settings key that turns the debug lines on (bool, default false), as the option --debug-log does.</summary>
    public const string DebugLogSetting = "Setting.DebugLog";

    public static int Run(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        var app = new AppEnvironment();
        try
        {
            if (options.ProjectFolder != null) app.ProjectRoot = options.ProjectFolder;
            if (!Directory.Exists(Path.Combine(app.ProjectRoot, "Assets")))
                throw new DirectoryNotFoundException($"The project folder '{app.ProjectRoot}' has no Assets folder.");
            if (options.PackageFolder != null)
            {
                if (!Directory.Exists(options.PackageFolder))
                    throw new DirectoryNotFoundException($"The package folder '{options.PackageFolder}' does not exist.");
                // The package ships the streaming assets (the runtime table list) beside the resources.
                app.ReadOnlyPath = options.PackageFolder;
                app.StreamingAssetsPath = options.PackageFolder;
            }
        }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (!options.Headless && RaylibRenderBackend.WhyNoWindow("Zund") is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }
        AppEnvironment.Current = app;
        if (options.ResourceServerUrl != null) Constant.Network.ResourceServerUrl = options.ResourceServerUrl;
        if (options.WebServerUrl != null) Constant.Network.ServerUrl = options.WebServerUrl;

        using var logFile = LogFile.Open(Path.Combine(app.PersistentDataPath, "logs", "game.log"));
        Log.Info($"Zund {app.Version} starting: project {app.ProjectRoot}, {options.Mode.ToString().ToLowerInvariant()} resources, "
            + $"{(options.Headless ? "headless" : "window")}, log {logFile.Path}");
        TextEncodings.RegisterProviders();

        using var termination = new TerminationSignal();
        // A framework restart (after a language change, say) runs the game again from a new world.
        var restart = true;
        while (restart)
        {
            restart = false;
            HostStatics.Reset();
            var world = new World();
            // Headless with no frame count runs until stopped: at the frame rate, not as fast as a core allows.
            using var backends = GameBackends.Choose(options.Headless, pacedHeadless: options.Frames == null);
            var entry = EntryScene.Create(options.Mode == ResourceModeOption.Editor, EntryScene.StartupProcedures(), typeof(ProcedureLaunch),
                options.Mode switch
                {
                    ResourceModeOption.Package => Zund.Framework.ResourceMode.Package,
                    ResourceModeOption.Updatable => Zund.Framework.ResourceMode.Updatable,
                    _ => Zund.Framework.ResourceMode.Unspecified,
                });
            // The debug lines, off by default: the option or the settings file turns them on before the first frame.
            var settings = entry.GetComponent<Zund.Framework.SettingComponent>()!;
            settings.Load();
            Log.DebugEnabled = options.DebugLog || settings.GetBool(DebugLogSetting, false);
            // The editor UI kit's demo behaviour can stand in the game's scenes.
            entry.GetComponent<Zund.Framework.SceneComponent>()!.ComponentTypes.RegisterAssembly(typeof(EditorUI.EditorUIDemo).Assembly);
            var framework = entry.GetComponent<Zund.Framework.BaseComponent>()!;
            framework.ShutdownRequested += type =>
            {
                restart = type == Zund.Framework.ShutdownType.Restart;
                world.RequestQuit();
            };
            world.FrameEnded += () =>
            {
                if (termination.Received is not { } signal || world.IsQuitting) return;
                termination.Acknowledge();
                Log.Info($"{signal} received: stopping.");
                framework.Shutdown(Zund.Framework.ShutdownType.Quit);
            };

            var loop = new RenderLoop(world, backends.Render, backends.Input, backends.Audio) { ClearColor = new Color(0.08f, 0.09f, 0.12f) };
            loop.AddLayer(new Zund.Engine.UI.UiCanvasDrawer(world));
            loop.AddLayer(new GuiLayer(world));
            loop.AddLayer(new Zund.Framework.DebuggerDrawLayer(world, entry.GetComponent<Zund.Framework.DebuggerComponent>()!));
            try
            {
                if (!backends.Render.IsOpen) backends.Render.Open("Zund", options.Width, options.Height);
            }
            catch (InvalidOperationException e)
            {
                // The display went away between the check and the window: the same one line, no crash.
                Console.Error.WriteLine(e.Message);
                GameEntry.Mondel?.LuaManager?.Dispose();
                world.Dispose();
                return 1;
            }
            var frames = loop.Run(new RenderLoopOptions
            {
                Title = "Zund",
                Width = options.Width,
                Height = options.Height,
                Frames = options.Frames ?? 0,
                ScreenshotPath = options.ScreenshotPath,
            });
            if (backends.Render is RaylibRenderBackend window)
                Log.Debug($"Frames drawn: {window.FrameCounts.Drawn}, unchanged and left on screen: {window.FrameCounts.Skipped}.");
            Log.Info(restart ? $"Zund restarting after {frames} frames." : $"Zund stopped after {frames} frames.");
            GameEntry.Mondel?.LuaManager?.Dispose();
            world.Dispose();
        }
        return 0;
    }
}
