using System.Reflection;
using System.Runtime.Loader;
using Zund.Lua;

namespace GameEditor
{
    /// <summary>
    /// Writes the generated Lua bindings of an export registry: loads the built assembly that holds the registry,
    /// reads the registry from a public static property or field, writes the C# source beside the lists.
    /// </summary>
    public static class LuaBindingsCommand
    {
        /// <param name="assemblyPath">The built assembly in an application's output folder, where its dependencies are.</param>
        /// <param name="registryMember">Namespace.Type.Member: a static property or field of type <see cref="ExportRegistry"/>.</param>
        public static void Run(string assemblyPath, string registryMember, string outputPath, TextWriter output)
        {
            var assembly = Load(Path.GetFullPath(assemblyPath));
            int dot = registryMember.LastIndexOf('.');
            if (dot <= 0) throw new ArgumentException($"'{registryMember}' is not Namespace.Type.Member.");
            var owner = assembly.GetType(registryMember[..dot], throwOnError: false)
                        ?? throw new ArgumentException($"{assembly.GetName().Name} has no type '{registryMember[..dot]}'.");
            string memberName = registryMember[(dot + 1)..];
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
            object? value;
            try
            {
                value = owner.GetProperty(memberName, flags)?.GetValue(null) ?? owner.GetField(memberName, flags)?.GetValue(null);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } cause)
            {
                throw new InvalidOperationException($"{registryMember} failed: {cause.Message}", cause);
            }

            if (value is not ExportRegistry registry)
                throw new ArgumentException($"{owner.FullName}.{memberName} is no public static export registry.");
            string source = LuaBindingSourceWriter.Write(registry, assembly, owner.Namespace ?? "");
            File.WriteAllText(outputPath, source);
            output.WriteLine($"[info] Lua bindings of {registryMember} written to '{outputPath}' ({registry.Types.Count} types).");
        }

        private static Assembly Load(string path)
        {
            // Dependencies from the folder of an application's build output (which holds the packages' assemblies).
            string folder = Path.GetDirectoryName(path)!;
            AssemblyLoadContext.Default.Resolving += (context, name) =>
                Path.Combine(folder, name.Name + ".dll") is var found && File.Exists(found) ? context.LoadFromAssemblyPath(found) : null;
            return AssemblyLoadContext.Default.LoadFromAssemblyPath(path);
        }
    }
}
