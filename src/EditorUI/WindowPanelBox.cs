using Zund.Engine;

namespace EditorUI
{
    /// <summary>A titled window with a free container.</summary>
    public class WindowPanelBox : TitledWindow
    {
        public WindowPanelBox(Transform parent, LoadEventHandler? onLoad = null) : base("WindowPanelBox", parent, "Container", onLoad) { }

        public SceneObject Container => Content;
    }
}
