/*
 * Gives C# code typed access to values in the Lua environment the manager currently owns, with
 * Resolve walking the path, Convert shaping what is read, and the environment fetched anew on each
 * call.
 */
using Zund.Lua;

namespace ZUND
{
    /// <summary>Reads and writes Lua globals by dotted path ("a.b.c").</summary>
    public static class MondelData
    {
        public static T? Get<T>(string path)
        {
            var (table, last) = Resolve(path);
            return table == null ? default : Convert<T>(table[last]);
        }

        public static void GetTable<T>(string path, out T? value)
        {
            // Resolve yields no table for a single name, so that case reads the global directly.
            var parts = path.Split('.');
            if (parts.Length == 1)
            {
                value = Convert<T>(Env()?.GetGlobal(path));
                return;
            }
            value = Get<T>(path);
        }

        public static void Set<T>(string path, T value)
        {
            var (table, last) = Resolve(path);
            if (table != null) table[last] = value;
        }

        /// <summary>The table holding the last part; a path of one part or a missing table along it gives none.</summary>
        private static (LuaTable? Table, string Last) Resolve(string path)
        {
            var parts = path.Split('.');
            var env = Env();
            if (env == null || parts.Length < 2) return (null, parts[^1]);
            var table = env.GetGlobal(parts[0]) as LuaTable;
            // For "a.b.c" parts[0] gives the global a, the loop steps into b, and the caller
            // indexes b with "c"; a non-table on the way becomes null and stops the loop.
            for (var i = 1; i < parts.Length - 1 && table != null; i++) table = table[parts[i]] as LuaTable;
            return (table, parts[^1]);
        }

        private static Zund.Lua.LuaEnvironment? Env() => GameEntry.Mondel?.LuaManager?.GetLuaEnv();

        private static T? Convert<T>(object? value)
        {
            if (value is null) return default;
            if (value is T t) return t;
            // A double 2.0 read as int gives 2; a value that cannot be converted throws to the
            // caller.
            return (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
