/*
 * Calls Program.Main in-process with real arguments and checks the exit code and the text on both
 * output streams. Velmora captures the console around one run, and Script builds on it by writing
 * a script file and starting the Home scene headless. In these runs 0 means success, 1 a failed
 * expectation, and 2 a bad argument, script, file or folder. Console streams, environment
 * variables and the AppRun state belong to the whole process, so each is put back after use. Files
 * go into a temporary folder of the test's own.
 */
using Velmora.Engine.Core;
using Velmora.Shell;
using Velmora.Tests.Progress;

namespace Velmora.Tests.Shell;

/// <summary>The command line end to end, headless, on the real build list.</summary>
[Collection(ProgressCollection.Name)]
public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test case, so the random name keeps cases from seeing
    /// each other's saves.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-cli-tests", Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(folder);
        AppRun.StartFresh();
    }

    /// <summary>
    /// Resets the run state again for whichever test comes next. A folder that cannot be deleted
    /// because of an IOException is left behind instead of failing a test that has passed.
    /// </summary>
    public void Dispose()
    {
        AppRun.StartFresh();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Swaps the console writers for the length of one Main call and returns what was written to
    /// each. The finally block restores them even if Main throws; otherwise later output would
    /// vanish into these buffers.
    /// </summary>
    private (int Code, string Out, string Err) Velmora(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            var code = Program.Main(args);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// Runs the text as a script in a fresh data folder, so the game behaves as on a first start.
    /// Extra arguments go after the standard ones.
    /// </summary>
    private (int Code, string Out, string Err) Script(string text, params string[] more)
    {
        var file = Path.Combine(folder, "test.script");
        File.WriteAllText(file, text);
        return Velmora([.. new[] { "--headless", "--scene", "Home", "--data-dir", Path.Combine(folder, "data"), "--script", file }, .. more]);
    }

    [Fact]
    public void A_script_clicks_into_a_scene_and_back_and_checks_what_is_shown()
    {
        // The cards are clicked away one by one before the menu's Shop button is used. A click on
        // a hidden object ends with exit 2, so exit 0 also shows that each target was visible at
        // its moment.
        var (code, _, err) = Script("""
            at 0.2 expect text Canvas/Title "VELMORA"
            at 0.2 expect sound Music
            at 0.3 click Canvas/GdprLocation/Card/Elsewhere
            at 0.35 click Canvas/GdprSettings/Card/Yes
            at 0.4 click Canvas/Reward_Panel/Card/Ok
            at 0.45 click Canvas/Promote_Panel/Card/Later
            at 0.5 click Canvas/Menu/Shop
            at 1 expect text Canvas/Title "SHOP"
            at 1.2 click Canvas/Back
            at 1.5 expect active Canvas/Menu true
            at 2 quit
            """);
        Assert.True(code == 0, err);
        Assert.DoesNotContain("expect failed", err);
    }

    [Fact]
    public void A_failed_expectation_prints_its_line_and_exits_1()
    {
        // Differs from the shown title only in letter case, which is enough to fail. The message
        // gives the script line, the shown text and the expected one.
        var (code, _, err) = Script("""
            at 0.2 expect text Canvas/Title "Velmora"
            at 0.5 quit
            """);
        Assert.Equal(1, code);
        Assert.Contains("expect failed: line 1: Canvas/Title shows \"VELMORA\", not \"Velmora\"", err);
    }

    /// <summary>
    /// An unknown command or axis is reported even when it stands after a quit, so the script is
    /// parsed whole before it runs. Missing or hidden objects come to light only when their click
    /// is due.
    /// </summary>
    [Theory]
    [InlineData("at 0.2 click Canvas/Menu/Nowhere\nat 1 quit", "script error: line 1: no object at \"Canvas/Menu/Nowhere\"")]
    [InlineData("at 0.2 quit\nat 1 jump", "line 2: unknown command \"jump\"")]
    [InlineData("at 0.2 quit\nat 0.1 hold Steer 1", "script error: {0}: line 2: no axis \"Steer\" (the axes are Horizontal, Horizontal2)")]
    [InlineData("at 0.2 click Canvas/SaveNotice/Plate\nat 1 quit", "script error: line 1: cannot click Canvas/SaveNotice/Plate: \"Canvas/SaveNotice/Plate\" is hidden")]
    public void A_malformed_script_or_unknown_path_exits_2_naming_the_line(string script, string message)
    {
        var (code, _, err) = Script(script);
        Assert.Equal(2, code);
        // Fills {0} with the script's path where a message has it; the others pass through
        // unchanged.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, Path.Combine(folder, "test.script")), err);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--fps 0", "--fps takes a whole number")]
    [InlineData("--size 1280", "--size takes WIDTHxHEIGHT")]
    [InlineData("--colour red", "unknown option \"--colour\"")]
    [InlineData("--headless", "--headless runs until --frames N or a script's quit")]
    [InlineData("--headless --frames 2 --scene Moon", "no scene \"Moon\"")]
    [InlineData("--headless --frames 2 --scene 9", "no scene with build index 9")]
    public void Bad_arguments_exit_2_with_a_reason(string args, string message)
    {
        // The arguments are split at single spaces, so no value in the table may contain one. They
        // come last, which leaves a lone "--frames" truly without a value.
        var (code, _, err) = Velmora(["--data-dir", Path.Combine(folder, "data"), .. args.Split(' ')]);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    /// <summary>A PNG of the given size whose every pixel has its own colour; the header may claim another size.</summary>
    private static byte[] Png(int width, int height, int claimedWidth = 0, int claimedHeight = 0)
    {
        static void Chunk(MemoryStream png, string type, byte[] body)
        {
            // PNG lengths are big-endian, so on a little-endian machine the swapped value comes
            // out in the right order: 13 becomes 0, 0, 0, 13. The pattern matches any number and
            // serves to name it.
            png.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(body.Length) is var n ? BitConverter.GetBytes(n) : []);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(body);
            png.Write(new byte[4]); // the checker does not read the checksum
        }

        var header = new byte[13];
        // A claimed size of 0 means "use the real one". Only the header changes; the pixel data
        // keeps the real size.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, claimedWidth > 0 ? claimedWidth : width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), claimedHeight > 0 ? claimedHeight : height);
        // Eight bits per channel and colour type 2, plain RGB, which matches the three bytes
        // written per pixel below.
        header[8] = 8;
        header[9] = 2;
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row begins with a filter byte; 0 means the row is stored unfiltered.
            raw.WriteByte(0);
            // For 4 × 4 the red and green steps are 0, 40, 80 and 120, giving 16 colours. The byte
            // cast wraps, so colours repeat once a side exceeds 32 pixels.
            for (var x = 0; x < width; x++) raw.Write([(byte)(x * 40), (byte)(y * 40), 200]);
        }

        var packed = new MemoryStream();
        // The compressor has to be disposed before the bytes are taken, since closing it writes
        // the last of the data.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Files named on the command line, what stands there, and what the one line says.</summary>
    public static TheoryData<string, string, int, string> NamedFiles() => new()
    {
        { "--script", "a folder", 2, "cannot read the script {0}: it is a folder, not a file" },
        { "--script", "a named pipe fed without end", 2, "cannot read the script {0}: it is larger than 16 MiB" },
        { "--script", "a link to an endless device", 2, "cannot read the script {0}: it is a character device, not a file" },
        { "--script", "a huge file", 2, "cannot read the script {0}: it is larger than 16 MiB" },
        { "png-check", "a picture", 0, "{0}: 4 × 4, 16 distinct colours" },
        { "png-check", "a folder", 2, "png-check: {0}: it is a folder, not a file" },
        { "png-check", "a named pipe fed without end", 2, "png-check: {0}: it is larger than 64 MiB" },
        { "png-check", "a link to an endless device", 2, "png-check: {0}: it is a character device, not a file" },
        { "png-check", "a huge file", 2, "png-check: {0}: it is larger than 64 MiB" },
        { "png-check", "a picture claiming a vast size", 2, "png-check: {0}: the picture claims 2000000 × 2000000 pixels" },
        { "png-check", "a header cut short", 2, "png-check: {0}: the picture header is 5 bytes long" },
    };

    [Theory]
    [MemberData(nameof(NamedFiles))]
    public void A_file_named_on_the_command_line_that_is_not_what_it_should_be_is_refused_in_one_line(string command, string state, int exit, string message)
    {
        var path = Path.Combine(folder, command == "png-check" ? "shot.png" : "test.script");
        switch (state)
        {
            case "a folder": Directory.CreateDirectory(path); break;
            case "a named pipe fed without end": HostileFiles.EndlessPipe(path); break;
            case "a link to an endless device": HostileFiles.Endless(path); break;
            // 300 MiB lies above both limits, 16 MiB for scripts and 64 MiB for pictures.
            case "a huge file": HostileFiles.Huge(path, 300L * 1024 * 1024); break;
            case "a picture": File.WriteAllBytes(path, Png(4, 4)); break;
            case "a picture claiming a vast size": File.WriteAllBytes(path, Png(4, 4, 2_000_000, 2_000_000)); break;
            case "a header cut short":
                var png = Png(4, 4);
                // The signature takes bytes 0 to 7 and the big-endian length 8 to 11, so byte 11
                // is its lowest: 13 becomes 5.
                png[11] = 5; // the header chunk's length
                File.WriteAllBytes(path, png);
                break;
        }

        // The script run has no --frames, so it relies on the bad file being refused before the
        // game loop begins.
        var (code, output, err) = command == "png-check"
            ? Velmora("png-check", path)
            : Velmora("--headless", "--data-dir", Path.Combine(folder, "data"), "--script", path);
        Assert.True(code == exit, $"{state}: exit {code}\n{err}");
        // Results go to standard output and refusals to standard error. Trimming removes the final
        // line break, so any that remains means more than one line.
        var said = (exit == 0 ? output : err).Trim();
        Assert.DoesNotContain('\n', said);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, path), said);
    }

    /// <summary>What stands where the data folder should be, and what the one line says.</summary>
    public static TheoryData<string, string> UnusableDataFolders() => new()
    {
        { "a file", "is a file, not a folder" },
        { "inside a file", "cannot be created" },
        { "a name too long for the disk", "cannot be created" },
        { "an empty text", "--data-dir needs a folder" },
    };

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void A_data_folder_that_cannot_be_used_ends_the_run_with_one_line_and_exit_2(string state, string message)
    {
        // An ordinary file that serves twice: as the data folder itself and as the parent of one.
        var file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "not a folder");
        var dir = state switch
        {
            "a file" => file,
            "inside a file" => Path.Combine(file, "data"),
            "a name too long for the disk" => Path.Combine(folder, new string('d', 300)),
            _ => "",
        };
        // Should the empty text slip through, it must not reach this machine's real data folder.
        Environment.SetEnvironmentVariable(GameHosts.App.DataFolderVariable, Path.Combine(folder, "fallback"));
        try
        {
            var (code, _, err) = Velmora("--headless", "--frames", "2", "--data-dir", dir);
            Assert.True(code == 2, $"{state}: exit {code}\n{err}");
            var first = err.Split('\n')[0];
            Assert.StartsWith("velmora: ", first);
            Assert.Contains(message, first);
            // The empty case has no path to look for, and a check for empty text would pass on
            // anything.
            if (dir.Length > 0) Assert.Contains(dir, first);
            // This is how .NET stack trace lines begin, so an exception dumped to the user fails
            // here.
            Assert.DoesNotContain("   at ", err);
            // Had the empty text been treated as "not given", the run would have used the
            // variable's folder and created it.
            Assert.False(Directory.Exists(Path.Combine(folder, "fallback")), state);
        }
        finally
        {
            // Null removes the variable, so later tests in this process do not inherit the
            // fallback.
            Environment.SetEnvironmentVariable(GameHosts.App.DataFolderVariable, null);
        }
    }

    /// <summary>
    /// A scene can be named or given by build index; index 5 is Story.
    /// </summary>
    [Theory]
    [InlineData("Shop", "Shop", "Canvas/Title", "", "SHOP")]
    [InlineData("5", "Story", "Canvas/Levels_Panel/Title", ", LayoutElement", "CHOOSE A LEVEL")]
    public void Start_scene_frames_and_dump(string scene, string name, string titlePath, string components, string title)
    {
        var (code, output, _) = Velmora("--headless", "--frames", "3", "--scene", scene, "--dump-scene", "--seed", "7", "--fps", "30", "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(0, code);
        // Three frames at 30 a second make 0.10 seconds, so this checks --frames and --fps
        // together.
        Assert.Contains($"\"{name}\" at 0.10 s, frame 3", output);
        // The component list is left open after the first AudioSource because more sources follow
        // it.
        Assert.Contains("AudioManager  tag=Untagged  active=true  kept  [AudioManager, AudioSource", output);
        Assert.Contains($"{titlePath}  tag=Untagged  active=true  [RectTransform, Label{components}]  text=\"{title}\"", output);
    }
}
