using Zund.Engine;

namespace ZUND
{
    /// <summary>A marker the scripts look for; it holds nothing.</summary>
    [Zund.Lua.ExportToLua]
    public class UIBinder : Component
    {
    }
}
