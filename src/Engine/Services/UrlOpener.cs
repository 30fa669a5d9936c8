using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Convoy.Engine.Services;

/// <summary>
/// Hands a web address to the desktop's own opener. Only absolute http and https addresses pass,
/// and the address goes to the opener as one argument of its own (no shell ever sees it), so a
/// scene value can neither open local files nor smuggle extra arguments or commands.
/// </summary>
internal static class UrlOpener
{
    /// <summary>The address as it will be opened, or null when it is not an absolute http(s) address.</summary>
    public static Uri? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri;
    }

    /// <summary>The opener for this desktop: xdg-open on Linux, open on macOS, explorer on Windows.</summary>
    public static string OpenerFor(OSPlatform os) =>
        os == OSPlatform.Windows ? "explorer.exe" : os == OSPlatform.OSX ? "open" : "xdg-open";

    public static OSPlatform CurrentPlatform =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;

    /// <summary>The process to start: the opener with the escaped address as its single argument, no shell.</summary>
    public static ProcessStartInfo StartInfo(Uri uri, OSPlatform os)
    {
        var info = new ProcessStartInfo(OpenerFor(os)) { UseShellExecute = false, CreateNoWindow = true };
        // AbsoluteUri is percent-escaped: spaces and quotes cannot survive into the opener's command line.
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }
}
