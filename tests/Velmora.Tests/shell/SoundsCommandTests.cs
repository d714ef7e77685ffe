/*
 * Calls the sounds command in process with string writers in place of the console, then checks its
 * exit code, its two outputs and the WAV files it leaves. The local Run helper gathers code,
 * output and errors into one tuple, and a temporary folder per test case takes the files and is
 * deleted afterwards. One test skips the command and checks Sounds.Render, whose samples the
 * exported files must match.
 */
using Velmora.Content;
using Velmora.Engine.Audio;
using Velmora.Shell;

namespace Velmora.Tests.Shell;

/// <summary><c>velmora sounds export DIR</c>.</summary>
public class SoundsCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-sounds-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, true);
        GC.SuppressFinalize(this);
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        var code = SoundsCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Export_writes_every_named_sound_as_played_and_prints_its_levels()
    {
        // Neither of the two nested folders exists yet, so the export has to make the whole path.
        var dir = Path.Combine(folder, "new", "renders");
        var (code, stdout, stderr) = Run("export", dir);

        Assert.True(code == SoundsCommand.Ok, stderr);
        Assert.Equal(Sounds.Names.Select(n => n + ".wav").Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        foreach (var name in Sounds.Names)
        {
            var file = WavFile.Read(Path.Combine(dir, name + ".wav"));
            Assert.Equal(Sounds.Render(name).Samples, file.Samples);
            // The space after the name keeps a sound from being satisfied by the line of another
            // whose name merely begins the same way.
            Assert.Contains(stdout.Split('\n'), line => line.StartsWith(name + " ", StringComparison.Ordinal));
        }

        Assert.Contains("3 s median", stdout.Split('\n').Single(l => l.StartsWith("Music ", StringComparison.Ordinal)));
        Assert.Contains($"wrote {Sounds.Names.Length} files", stdout);
    }

    [Fact]
    public void A_render_is_the_clip_at_its_table_volume()
    {
        var table = Sounds.Table(Sounds.CreateMixer());
        foreach (var entry in table)
        {
            var clip = entry.Clip!.Samples;
            var render = Sounds.Render(entry.Name).Samples;
            Assert.Equal(clip.Length, render.Length);
            // The cast to int matters: Math.Abs on a short of -32768 throws, as 32768 does not
            // fit. The loudest sample is compared because a wrong volume shows most there.
            var loudest = Array.IndexOf(clip, clip.MaxBy(v => Math.Abs((int)v)));
            // One step of tolerance allows for rounding to whole samples: 20001 at volume 0.5 is
            // 10000.5, and both 10000 and 10001 pass.
            Assert.Equal(clip[loudest] * entry.Volume, render[loudest], 1.0);
        }
    }

    [Theory]
    [InlineData()]
    [InlineData("export")]
    [InlineData("export", "a", "b")]
    [InlineData("import", "a")]
    public void Other_arguments_print_the_usage_and_exit_2(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(SoundsCommand.Usage, code);
        Assert.Contains("usage: velmora sounds export DIR", stderr);
        Assert.Empty(stdout);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_and_exits_1()
    {
        // A file already holds this name, so no folder can be made there.
        var file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "");
        var (code, _, stderr) = Run("export", file);
        Assert.Equal(SoundsCommand.CannotWrite, code);
        Assert.Contains("cannot write to " + file, stderr);
    }
}
