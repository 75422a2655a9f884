namespace System.Runtime.CompilerServices;

// Read by the runtime: lets the emitted callback adapters call into this assembly's internals.
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
internal sealed class IgnoresAccessChecksToAttribute(string assemblyName) : Attribute
{
    public string AssemblyName { get; } = assemblyName;
}
