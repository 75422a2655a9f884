using System.Text;
using Zund.Lua;

namespace ZUND
{
    /// <summary>
    /// The controller modules of one Lua environment, each compiled once per text: every further object with that
    /// controller runs the one compiled copy in its own table. Objects sharing the compiled functions, instead of
    /// holding a copy each, keep a frame of thousands of controllers within the caches and skip a compile per object.
    /// </summary>
    internal sealed class ControllerChunks
    {
        private static readonly byte[] Opening = Encoding.UTF8.GetBytes("return function(_ENV, ...) ");
        private static readonly byte[] Closing = Encoding.UTF8.GetBytes("\nend");

        private readonly LuaEnvironment _environment;
        private readonly LuaTable _makers;
        private readonly Dictionary<string, Compiled> _byModule = new();

        public ControllerChunks(LuaEnvironment environment)
        {
            _environment = environment;
            _makers = (LuaTable)environment.Run("return {}", "=controller chunks")[0]!;
        }

        /// <summary>
        /// Runs the module's text in <paramref name="scriptEnv"/> under <paramref name="chunkName"/>. The first run of
        /// a text is the plain run of the chunk, so a faulty script fails as it always did; a text that ran is then
        /// compiled once as a function of its environment, which the later runs call.
        /// </summary>
        public void Run(string moduleName, byte[] text, string chunkName, LuaTable scriptEnv)
        {
            if (_byModule.TryGetValue(moduleName, out var compiled) && compiled.Text.AsSpan().SequenceEqual(text))
            {
                if (compiled.Maker != null) compiled.Maker(scriptEnv);
                else _environment.Run(text, chunkName, scriptEnv);
                return;
            }
            _environment.Run(text, chunkName, scriptEnv);
            _byModule[moduleName] = new Compiled(text, Compile(text, chunkName));
        }

        /// <summary>
        /// The chunk as the body of a function whose first parameter is its _ENV: a body that compiled as a chunk is
        /// the same block there, on the same lines. Null when it does not fit (a chunk at Lua's limit of locals).
        /// </summary>
        private Action<LuaTable>? Compile(byte[] text, string chunkName)
        {
            var wrapped = new byte[Opening.Length + text.Length + Closing.Length];
            Opening.CopyTo(wrapped, 0);
            text.CopyTo(wrapped, Opening.Length);
            Closing.CopyTo(wrapped, Opening.Length + text.Length);
            try
            {
                _makers[chunkName] = _environment.Run(wrapped, chunkName)[0];
                return _environment.GetFunction<Action<LuaTable>>(_makers, chunkName);
            }
            catch (LuaScriptException)
            {
                return null;
            }
        }

        private sealed record Compiled(byte[] Text, Action<LuaTable>? Maker);
    }
}
