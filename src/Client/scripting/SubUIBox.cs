using Zund.Engine;

namespace ZUND
{
    /// <summary>Designer-set objects of a sub-panel, looked up by name from Lua.</summary>
    [Zund.Lua.ExportToLua]
    public class SubUIBox : Component
    {
        public Injection[] injections = [];

        public EngineObject? GetUIDot(string name) => Injection.Find(injections, name);
    }
}
