using Zund.Engine;

namespace ZUND
{
    /// <summary>A designer-set name and object that becomes a variable of a Lua controller.</summary>
    [Serializable]
    [Zund.Lua.ExportToLua]
    public class Injection
    {
        public string name = "";
        public EngineObject? value;

        /// <summary>The value of the first injection of that exact name (ordinal), or null.</summary>
        internal static EngineObject? Find(Injection[]? injections, string name)
        {
            if (injections == null) return null;
            foreach (var injection in injections)
                if (injection != null && string.Equals(injection.name, name, StringComparison.Ordinal)) return injection.value;
            return null;
        }
    }
}
