using System.Runtime.InteropServices;

namespace Zund.Engine;

/// <summary>
/// Asks the current OpenGL context (the window's, on the thread that opened it) for its renderer, vendor and version,
/// and, where the driver offers them, the ids and the memory: the Mesa renderer query on Linux, the NVIDIA memory
/// query elsewhere. Whatever cannot be asked stays unknown.
/// </summary>
internal static unsafe class OpenGlDeviceQuery
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;
    private const uint GlDedicatedVideoMemoryNvx = 0x9047; // kibibytes
    private const int GlxRendererVendorIdMesa = 0x8183;
    private const int GlxRendererDeviceIdMesa = 0x8184;
    private const int GlxRendererVideoMemoryMesa = 0x8187; // mebibytes

    public static GraphicsDeviceInfo Read()
    {
        if (!TryLoadOpenGl(out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var getStringAddress))
            return GraphicsDeviceInfo.Unknown;
        var getString = (delegate* unmanaged<uint, byte*>)getStringAddress;
        string Text(uint name) => Marshal.PtrToStringUTF8((nint)getString(name))?.Trim() ?? "";

        long? vendorId = null, deviceId = null, memory = null;
        var query = OperatingSystem.IsLinux() ? MesaRendererQuery(gl) : null;
        if (query != null)
        {
            vendorId = Query(query, GlxRendererVendorIdMesa);
            deviceId = Query(query, GlxRendererDeviceIdMesa);
            memory = Query(query, GlxRendererVideoMemoryMesa);
        }
        memory ??= NvidiaMemoryMegabytes(gl);
        return new GraphicsDeviceInfo(Text(GlRenderer), Text(GlVendor), Text(GlVersion), vendorId, deviceId, memory);
    }

    private static bool TryLoadOpenGl(out nint handle)
    {
        handle = 0;
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out handle)) return true;
        return false;
    }

    // Asked only where the current display lists the extension: a lookup by name alone may hand back a stub.
    private static delegate* unmanaged<int, uint*, int> MesaRendererQuery(nint gl)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var displayAddress) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensionsAddress) ||
            !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress))
            return null;
        var display = ((delegate* unmanaged<nint>)displayAddress)();
        if (display == 0) return null;
        var extensions = Marshal.PtrToStringUTF8((nint)((delegate* unmanaged<nint, int, byte*>)extensionsAddress)(display, 0)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return null;
        fixed (byte* name = "glXQueryCurrentRendererIntegerMESA\0"u8)
            return (delegate* unmanaged<int, uint*, int>)((delegate* unmanaged<byte*, nint>)procAddress)(name);
    }

    private static long? Query(delegate* unmanaged<int, uint*, int> query, int attribute)
    {
        uint value = 0;
        // Drivers without an id answer all ones.
        return query(attribute, &value) != 0 && value != uint.MaxValue ? value : null;
    }

    private static long? NvidiaMemoryMegabytes(nint gl)
    {
        if (!NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var getIntegerAddress) ||
            !NativeLibrary.TryGetExport(gl, "glGetError", out var getErrorAddress))
            return null;
        var getInteger = (delegate* unmanaged<uint, int*, void>)getIntegerAddress;
        var getError = (delegate* unmanaged<uint>)getErrorAddress;
        // Clear earlier errors (a bounded number: a lost context repeats one for ever), then ask.
        for (var i = 0; i < 16 && getError() != 0; i++) { }
        var kibibytes = 0;
        getInteger(GlDedicatedVideoMemoryNvx, &kibibytes);
        return getError() == 0 && kibibytes > 0 ? kibibytes / 1024 : null;
    }
}
