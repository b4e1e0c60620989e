using System.Runtime.InteropServices;

namespace PoseParty.Desktop;

/// <summary>
/// Asks the X server whether a display can be opened. Creating a window without one kills the
/// process inside the GL set-up, so this runs before any window call.
/// </summary>
public static partial class DisplayProbe
{
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static string MissingMessage(string? display) =>
        $"poseparty: no display found (DISPLAY={(string.IsNullOrEmpty(display) ? "unset" : display)}); " +
        "use --headless or run under a virtual screen such as xvfb-run";

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
