using Lua.Tests.Surface;
using Lua.Tests.Surface.Named;

namespace Lua.Tests;

/// <summary>
/// The fixture types of the surface and host-call tests as one export list. Its generated bindings are
/// GeneratedLuaBindings.g.cs (Zund.Tools.Cli . lua-bindings tests/Lua.Tests/bin/Debug/net10.0/Lua.Tests.dll
/// Lua.Tests.SurfaceExports.Registry tests/Lua.Tests/GeneratedLuaBindings.g.cs).
/// </summary>
public static class SurfaceExports
{
    /// <summary>The list the bindings are written from (bound by reflection alone).</summary>
    public static ExportRegistry Registry => new ExportRegistry().AddTypes([typeof(Sample), typeof(SampleExtensions), typeof(Point),
        typeof(Shade), typeof(Transform), typeof(Box<int>), typeof(Sample.Nested), typeof(Everywhere), typeof(Math), typeof(Random),
        typeof(GuardedItem)]);

    /// <summary>The same list bound through its generated bindings.</summary>
    public static ExportRegistry Generated() => Registry.UseGeneratedBindings(typeof(SurfaceExports).Assembly);
}
