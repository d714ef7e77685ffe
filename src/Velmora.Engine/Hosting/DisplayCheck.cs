using System.Runtime.InteropServices;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Tells whether a window can be opened. Opening raylib's window without a display crashes the
/// process in native code, where .NET cannot catch it, so the window host asks here first.
/// </summary>
public static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no display: DISPLAY is not set, so the game window cannot open. Start the game from a desktop session, under a virtual screen (xvfb-run), or with --headless.";
            return false;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = $"no display: the X display \"{name}\" cannot be opened, so the game window cannot open. Check that its server runs, or use --headless.";
                return false;
            }

            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display library: libX11.so.6 is missing (install the package libx11-6), so the game window cannot open. Use --headless to run without a window.";
            return false;
        }
    }
}
