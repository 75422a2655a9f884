using System.Numerics;
using Zund.Engine;

namespace ZUND
{
    /// <summary>
    /// An on-screen console of the log, shown and hidden by a key (the back-quote key) or opened by shaking the
    /// device. It receives every log message on the main thread. In a build made for release it stays off.
    /// </summary>
    public class LogGUI : Component, IGuiPass
    {
        public struct Log
        {
            public string message;
            public string stackTrace;
            public LogMessageType type;
            /// <summary>The line's height in the console, measured when it is first drawn (0 before).</summary>
            internal float height;
        }

        private const string windowTitle = "Console";
        private const int margin = 20;
        private const int windowId = 123456;

        private static readonly IReadOnlyDictionary<LogMessageType, Color> logTypeColors = new Dictionary<LogMessageType, Color>
        {
            [LogMessageType.Error] = new(1, 0, 0, 1),
            [LogMessageType.Assert] = Color.White,
            [LogMessageType.Warning] = new(1, 0.92156863f, 0.015686275f, 1),
            [LogMessageType.Message] = Color.White,
            [LogMessageType.Exception] = new(1, 0, 0, 1),
        };

        private static readonly GuiContent clearLabel = new("Clear", "Clear the contents of the console.");
        private static readonly GuiContent collapseLabel = new("Collapse", "Hide repeated messages.");

        public Key toggleKey = Key.BackQuote;
        public bool shakeToOpen = true;
        public float shakeAcceleration = 3f;
        public bool restrictLogCount;
        public int maxLogs = 1000;

        internal readonly LogLines logs = new();
        internal Vector2 scrollPosition;
        internal bool visible;
        internal bool collapse;
        internal Rect titleBarRect = new(0, 0, 10000, 20);
        internal Rect windowRect;

        private bool _listening;
        private ImmediateGui? _gui;
        private Action<int>? _drawWindow;

        /// <summary>Off in a build made for release.</summary>
        private bool Allowed => AppEnvironment.Current.IsDevelopmentBuild;

        protected override void Awake()
        {
            var screen = World.Screen;
            windowRect = new Rect(margin, margin, screen.Width - margin * 2, screen.Height / 3 - margin * 2);
        }

        protected override void OnEnable()
        {
            if (!Allowed) return;
            World.Module<LogCallbacks>().Add(HandleLog);
            World.Module<GuiPasses>().Add(this);
            _listening = true;
        }

        protected override void OnDisable()
        {
            if (!_listening) return;
            World.Module<LogCallbacks>().Remove(HandleLog);
            World.Module<GuiPasses>().Remove(this);
            _listening = false;
        }

        protected override void Update()
        {
            if (!_listening) return;
            var input = World.Input;
            if (input.GetKeyDown(toggleKey)) visible = !visible;
            if (shakeToOpen && input.Acceleration.LengthSquared() > shakeAcceleration) visible = true;
        }

        internal void HandleLog(string message, string stackTrace, LogMessageType type)
        {
            logs.Add(new Log { message = message, stackTrace = stackTrace, type = type });
            if (restrictLogCount && logs.Count > maxLogs) logs.DropOldest(logs.Count - Math.Max(0, maxLogs));
        }

        /// <summary>The entries drawn: all of them, or with <see cref="collapse"/> none that repeats the one before.</summary>
        internal IEnumerable<Log> ShownLogs()
        {
            for (var i = 0; i < logs.Count; i++)
                if (IsShown(i)) yield return logs[i];
        }

        private bool IsShown(int i) => !collapse || i == 0 || logs[i].message != logs[i - 1].message;

        /// <summary>The console is opaque, so what the game draws behind it does not mix with its lines.</summary>
        private static readonly Color consoleBackground = new(0.05f, 0.05f, 0.07f, 1f);

        /// <summary>Window height taken by the title bar, the paddings and the row of the clear button.</summary>
        private const float chromeHeight = 60f;

        public void OnGui(ImmediateGui gui)
        {
            if (!visible) return;
            var background = gui.BackgroundColor;
            gui.BackgroundColor = consoleBackground;
            _gui = gui;
            windowRect = gui.Window(windowId, windowRect, windowTitle, _drawWindow ??= DrawConsoleWindow, titleBarRect);
            _gui = null;
            gui.BackgroundColor = background;
        }

        private void DrawConsoleWindow(int id)
        {
            var gui = _gui!;
            scrollPosition = gui.BeginScrollView(scrollPosition, MathF.Max(0, windowRect.Height - chromeHeight));
            // Every line takes its room, so the view scrolls over all of them, but only those in view are drawn.
            for (var i = 0; i < logs.Count; i++)
            {
                if (!IsShown(i)) continue;
                var log = logs[i];
                if (log.height == 0)
                {
                    log.height = gui.LabelHeight(log.message);
                    logs[i] = log;
                }
                if (!gui.IsVisible(log.height))
                {
                    gui.Space(log.height);
                    continue;
                }
                gui.TextColor = logTypeColors[log.type];
                gui.Label(log.message);
            }
            scrollPosition = gui.EndScrollView(scrollPosition);
            gui.TextColor = Color.White;
            gui.BeginHorizontal();
            if (gui.Button(clearLabel)) logs.Clear();
            collapse = gui.Toggle(collapse, collapseLabel);
            gui.EndHorizontal();
        }
    }
}
