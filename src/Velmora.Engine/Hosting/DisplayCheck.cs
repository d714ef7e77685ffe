/*
 * Probes the X server on Linux and FreeBSD before a window is opened; other systems pass at once.
 * CanOpenWindow settles the display name, connects through OpenDisplay, lets HasOpenGl query GLX
 * on that connection, and closes it whatever the outcome. The first failing step ends the probe
 * with false and a message for the player. Native libraries load at their first call, so a missing
 * one surfaces there as an exception that is turned into such a message.
 */
using System.Runtime.InteropServices;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Tells whether a window can be opened. Opening raylib's window without a display, or on an X
/// server without OpenGL (GLX), crashes the process in native code, where .NET cannot catch it,
/// so the window host asks here first.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// Takes a raw pointer so that zero can ask for the default display; returns zero when the
    /// connection fails.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);

    // The window library asks for GLX 1.3 (frame buffer configurations).
    private const int GlxMajor = 1, GlxMinor = 3;

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why.</summary>
    public static bool CanOpenWindow(out string problem) => CanOpenWindow(null, out problem);

    /// <summary>As <see cref="CanOpenWindow(out string)"/>, on the named X display (null: the DISPLAY variable's).</summary>
    public static bool CanOpenWindow(string? displayName, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // Used for the empty check and the messages only. OpenDisplay gets the original argument,
        // so for null Xlib reads DISPLAY itself.
        var name = displayName ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no display: DISPLAY is not set, so the game window cannot open. Start the game from a desktop session, under a virtual screen (xvfb-run), or with --headless.";
            return false;
        }

        IntPtr display;
        try
        {
            // The first call into libX11, hence the place where its absence shows.
            display = OpenDisplay(displayName);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display library: libX11.so.6 is missing (install the package libx11-6), so the game window cannot open. Use --headless to run without a window.";
            return false;
        }

        if (display == IntPtr.Zero)
        {
            problem = $"no display: the X display \"{name}\" cannot be opened, so the game window cannot open. Check that its server runs, or use --headless.";
            return false;
        }

        try
        {
            // The result is computed before the finally block closes the connection, so both
            // queries see an open display.
            return HasOpenGl(display, name, out problem);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static IntPtr OpenDisplay(string? name)
    {
        if (name is null) return XOpenDisplay(IntPtr.Zero);
        // Xlib needs the text in unmanaged memory, which must stay allocated until the call
        // returns and is then freed here.
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            return XOpenDisplay(text);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    private static bool HasOpenGl(IntPtr display, string name, out string problem)
    {
        problem = "";
        // Asked through libX11 first, so libGL is not touched when the server lacks the extension.
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            problem = $"no OpenGL: the X display \"{name}\" has no GLX extension, so the game window cannot open. Use a display with OpenGL (for a virtual screen, Xvfb with GLX), or --headless.";
            return false;
        }

        try
        {
            // A zero return means the query failed, and the versions are then not compared.
            // Otherwise 1.2 is refused, while 1.3, 1.4 and 2.0 pass.
            if (glXQueryVersion(display, out var major, out var minor) == 0 || major < GlxMajor || (major == GlxMajor && minor < GlxMinor))
            {
                problem = $"no OpenGL: the X display \"{name}\" offers GLX {major}.{minor}, and the game window needs {GlxMajor}.{GlxMinor}. Use --headless to run without a window.";
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no OpenGL library: libGL.so.1 is missing (install the packages libgl1 and libglx-mesa0), so the game window cannot open. Use --headless to run without a window.";
            return false;
        }

        return true;
    }
}
