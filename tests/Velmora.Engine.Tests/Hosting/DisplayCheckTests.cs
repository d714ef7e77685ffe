/*
 * Runs the display check against X servers started for the test, one with the GLX extension and
 * one without, and against a display number that has no server. The virtual screen is ready when
 * its constructor returns and is stopped by Dispose. Where Xvfb is missing, the tests that need it
 * are skipped and do not fail.
 */
using System.Diagnostics;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Hosting;

/// <summary>The window is only opened where it can be: checked against real virtual screens.</summary>
public class DisplayCheckTests
{
    /// <summary>A virtual screen of its own on a free display number; stopped when disposed.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process process;

        public VirtualScreen(bool glx)
        {
            // A random start makes it unlikely that parallel runs pick the same number; from there
            // it counts up past every number that has a socket or a lock file.
            var number = Random.Shared.Next(200, 900);
            while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) number++;
            Name = $":{number}";
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { Name, "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
            // Xvfb's -extension option switches the named extension off.
            if (!glx) foreach (var arg in new[] { "-extension", "GLX" }) start.ArgumentList.Add(arg);
            process = Process.Start(start)!;
            var socket = $"/tmp/.X11-unix/X{number}";
            // The server is usable once its socket exists. The wait polls every 50 ms for at most
            // 10 s and ends early if the process exits.
            for (var waited = 0; !File.Exists(socket) && waited < 10_000 && !process.HasExited; waited += 50) Thread.Sleep(50);
            if (!File.Exists(socket)) throw new InvalidOperationException($"Xvfb {Name} did not start: {process.StandardError.ReadToEnd()}");
        }

        public string Name { get; }

        public void Dispose()
        {
            // The process is killed and then waited for, so the server has ended before the test
            // goes on.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
        }
    }

    private static bool HasXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_display_without_OpenGL_is_refused_with_one_line_before_the_window_opens(bool glx)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && HasXvfb(), "needs Xvfb (the package xvfb) on Linux");
        using var screen = new VirtualScreen(glx);
        var ok = DisplayCheck.CanOpenWindow(screen.Name, out var problem);
        // The result must match the presence of GLX; the problem text serves as the failure
        // message.
        Assert.True(ok == glx, problem);
        if (!glx) Assert.Equal($"no OpenGL: the X display \"{screen.Name}\" has no GLX extension, so the game window cannot open. Use a display with OpenGL (for a virtual screen, Xvfb with GLX), or --headless.", problem);
    }

    /// <summary>
    /// Needs no virtual screen, because nothing has to answer at this display.
    /// </summary>
    [Fact]
    public void A_display_that_cannot_be_opened_is_named()
    {
        Assert.False(DisplayCheck.CanOpenWindow(":987654", out var problem));
        Assert.StartsWith("no display: the X display \":987654\" cannot be opened", problem);
    }
}
