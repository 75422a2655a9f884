using Zund.Engine;
using Zund.Framework;

namespace ZUND
{
    /// <summary>Holds the place of the game's plug-ins on the entry object; it has no behaviour of its own.</summary>
    public class PluginComponent : FrameworkComponent
    {
        public SceneObject? go;

        protected override void Start() => go = SceneObject;
    }
}
