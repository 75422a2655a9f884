/*
 * Starts the platform's own opener program for an absolute http or https address and returns
 * without waiting for it to finish.
 */
using System.Diagnostics;

namespace Zund.Engine;

/// <summary>Opens a web address with the system's handler. The address is passed as one argument, never through a shell.</summary>
public static class UrlOpener
{
    public static void Open(Uri uri)
    {
        // IsAbsoluteUri is tested first because reading Scheme on a relative Uri throws.
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Only http and https addresses are opened, not '{uri}'.", nameof(uri));
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            // Disposing releases only the handle; the started program runs on.
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A failed start, such as xdg-open not being installed, is only logged, so the caller
            // gets no exception.
            Log.Error($"The address {uri.AbsoluteUri} could not be opened: {e.Message}");
        }
    }
}
