using System.Numerics;
using Zund.Engine;
using Zund.Engine.UI;

namespace EditorUI
{
    /// <summary>
    /// Opens each window of the kit from the buttons of a left menu and logs what the windows report. Its scene holds
    /// a root "EditorUIDemo" with "MenuTop" (a "Quit" button), "MenuLeft" (a scrolling list of the test buttons),
    /// "MainBox" where the windows open, and "MainBox/LogConsole" that the log fills.
    /// </summary>
    public class EditorUIDemo : Component
    {
        private static readonly Vector2 BoxSize = ButtonBox.DefaultSize;
        private const string MenuButtonsPath = "ScrollBox/Viewport/Content/";

        private Transform m_MenuTop = null!;
        private Transform m_MenuLeft = null!;
        private Transform m_MainBox = null!;
        private LogConsole m_LogConsole = null!;

        public LogConsole LogConsole => m_LogConsole;

        protected override void Start()
        {
            m_MenuTop = FindByPath("EditorUIDemo/MenuTop");
            m_MenuLeft = FindByPath("EditorUIDemo/MenuLeft");
            m_MainBox = FindByPath("EditorUIDemo/MainBox");
            m_LogConsole = new LogConsole(FindByPath("EditorUIDemo/MainBox/LogConsole"));
            EditorUITemplates.Localize(FindByPath("EditorUIDemo").SceneObject);
            MenuButton(m_MenuTop, "Quit").OnClick.AddListener(Utils.Quit);

            MenuButton(m_MenuLeft, MenuButtonsPath + "Btn_TestConfirmBox").OnClick.AddListener(OpenConfirmBox);
            MenuButton(m_MenuLeft, MenuButtonsPath + "Btn_TestInputTextBox").OnClick.AddListener(OpenInputTextBox);
            MenuButton(m_MenuLeft, MenuButtonsPath + "Btn_TestWindowScrollBox").OnClick.AddListener(OpenWindowScrollBox);
            MenuButton(m_MenuLeft, MenuButtonsPath + "Btn_TestWindowPanelBox").OnClick.AddListener(OpenWindowPanelBox);
            MenuButton(m_MenuLeft, MenuButtonsPath + "Btn_TestLogConsole").OnClick.AddListener(() => Log("aasdadadsadsa"));
        }

        private void OpenConfirmBox()
        {
            var box = new ConfirmBox(m_MainBox, BoxSize);
            box.SetTextMsg(EditorUITemplates.Translate("EditorUI.ConfirmMsg"));
            box.onClickYes = () => { Log("ConfirmBox.clickYes"); box.Close(); };
            box.onClickNo = () => { Log("ConfirmBox.clickNo"); box.Close(); };
        }

        private void OpenInputTextBox()
        {
            var box = new InputTextBox(m_MainBox, BoxSize);
            box.onClickYes = () => { Log("InputTextBox.clickYes,inputText=" + box.GetInputText()); box.Close(); };
            box.onClickNo = () => { Log("InputTextBox.clickNo"); box.Close(); };
        }

        private void OpenWindowScrollBox()
        {
            var window = new WindowScrollBox(m_MainBox, content =>
            {
                Log("WindowScrollBox.onLoad");
                AddTestText(content);
            });
            window.onClose = () => Log("WindowScrollBox.onClose");
        }

        private void OpenWindowPanelBox()
        {
            var window = new WindowPanelBox(m_MainBox, container =>
            {
                Log("WindowPanelBox.onLoad");
                AddTestText(container);
            });
            window.onClose = () => Log("WindowPanelBox.onClose");
        }

        private void Log(string text)
        {
            m_LogConsole.Log("logConsole.Log> " + text);
            StartRoutine(m_LogConsole.ScrollToBottom());
        }

        private static void AddTestText(SceneObject parent)
        {
            var item = new SceneObject("Text_Test", parent.World) { Layer = Utils.UILayerId };
            item.Transform.SetParent(parent.Transform, keepWorldPosition: false);
            item.AddComponent<UiRect>();
            var text = item.AddComponent<Text>();
            text.Font = item.World.Module<EngineResources>().GetBuiltinFont(EngineResources.BuiltinFontName);
            text.FontSize = 20;
            text.Alignment = Alignment.MiddleLeft;
            text.Color = new Color(0f, 0f, 0f, 1f);
            text.Value = "Test Msg";
        }

        private static Button MenuButton(Transform menu, string path) =>
            (menu.Find(path) ?? throw new InvalidOperationException($"'{menu.Name}' has no button '{path}'.")).SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"'{menu.Name}/{path}' is no button.");

        // A path from a root object of the world, as the scene's hierarchy shows it.
        private Transform FindByPath(string path)
        {
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var root in World.Roots)
            {
                if (root.IsDestroyed || root.Name != rootName) continue;
                var found = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                if (found != null) return found;
            }
            throw new InvalidOperationException($"The scene has no object '{path}'.");
        }
    }
}
