using System.Runtime.InteropServices;

namespace Zund.Engine;

/// <summary>
/// ALSA writes every failed probe of a missing sound card to standard error (some thirty lines), from its own
/// error handler. The handler is replaced, once, by one that drops the lines; the host logs the outcome itself.
/// </summary>
internal static class NativeAudioErrors
{
    // ALSA calls it as (file, line, function, err, fmt, ...): the fixed arguments are read, the rest ignored.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    private static readonly ErrorHandler Drop = static (_, _, _, _, _) => { };
    private static bool s_silenced;

    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux()) return;
        s_silenced = true;
        try
        {
            snd_lib_error_set_handler(Marshal.GetFunctionPointerForDelegate(Drop));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to silence.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
