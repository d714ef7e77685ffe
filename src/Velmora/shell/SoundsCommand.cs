/*
 * Renders the named sounds one by one, writes each as a WAV file and prints a table row of its
 * levels. The public Run only supplies the console; the internal one checks the arguments, makes
 * the folder and hands the same render to the file writer and to Measure, whose result Row
 * formats. The outcome is an exit code, and a write failure ends the loop but leaves the files
 * already written.
 */
using System.Globalization;
using Velmora.Content;
using Velmora.Engine.Audio;

namespace Velmora.Shell;

/// <summary>
/// <c>velmora sounds export DIR</c>: writes every named sound and the music, as the mixer gets
/// them, to DIR/NAME.wav and prints each one's levels, so the mix can be heard and measured
/// outside the game.
/// </summary>
public static class SoundsCommand
{
    public const int Ok = 0;
    public const int CannotWrite = 1;
    public const int Usage = 2;

    private const string UsageText = "usage: velmora sounds export DIR   write every named sound and the music to DIR/NAME.wav";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Matches exactly two arguments, the first a lower-case "export"; a missing or extra one
        // gets the usage text.
        if (args is not ["export", var dir])
        {
            stderr.WriteLine(UsageText);
            return Usage;
        }

        var folder = Path.GetFullPath(dir);
        try
        {
            Directory.CreateDirectory(folder);
            stdout.WriteLine($"{"sound",-11} {"peak dBFS",9} {"RMS dBFS",9} {"400 ms LUFS",11} {"3 s LUFS",9}");
            foreach (var name in Sounds.Names)
            {
                var render = Sounds.Render(name);
                WavFile.Write(Path.Combine(folder, name + ".wav"), render);
                stdout.WriteLine(Row(name, Measure(render, Sounds.Loops(name)), Sounds.Loops(name)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"sounds export: cannot write to {folder}: {e.Message}");
            return CannotWrite;
        }

        stdout.WriteLine($"wrote {Sounds.Names.Length} files to {folder}");
        return Ok;
    }

    /// <summary>A render's levels; a loop is measured as it repeats.</summary>
    internal static LoudnessProfile Measure(AudioClip render, bool loop)
    {
        var samples = new float[render.Samples.Length];
        // Scales 16-bit samples to floats: 32767 becomes 1.0, and -32768 lands just past -1.
        for (var i = 0; i < samples.Length; i++) samples[i] = render.Samples[i] / (float)short.MaxValue;
        return Loudness.Measure(samples, render.SampleRate, loop);
    }

    private static string Row(string name, LoudnessProfile p, bool loop)
    {
        var c = CultureInfo.InvariantCulture;
        // These widths (11, 9, 9, 11, 9) repeat those of the header in Run, so change both
        // together.
        var row = string.Format(c, "{0,-11} {1,9:F1} {2,9:F1} {3,11:F1} {4,9:F1}", name, p.PeakDb, p.RmsDb, p.MomentaryMax, p.ShortTermMax);
        return loop ? row + string.Format(c, "   (3 s median {0:F1}, 90th percentile {1:F1})", p.ShortTermMedian, p.ShortTermP90) : row;
    }
}
