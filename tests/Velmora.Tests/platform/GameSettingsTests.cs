/*
 * Checks how the settings file in the data folder becomes GameSettings, and what is logged on the
 * way. Each test writes a file, or none, into a fresh folder, calls GameSettings.Load and compares
 * the values with what the file gave or with the defaults. Tests that also check warnings load
 * while a headless host is current and then read its memory log. A bad value costs only its own
 * setting, while a file that cannot be read at all gives the defaults.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Platform;
using Velmora.Shell;

namespace Velmora.Tests.Platform;

public class GameSettingsTests
{
    [Theory]
    // file, font, bold font
    [InlineData(null, null, null)]
    [InlineData("{\"font\": \"/fonts/a.ttf\", \"fontBold\": \"/fonts/a-bold.ttf\"}", "/fonts/a.ttf", "/fonts/a-bold.ttf")]
    [InlineData("{\"font\": \"/fonts/a.ttf\"}", "/fonts/a.ttf", null)]
    [InlineData("{\"font\": 12, \"fontBold\": \"  \"}", null, null)]
    [InlineData("[\"font\"]", null, null)]
    [InlineData("{ broken", null, null)]
    public void Font_files_come_from_the_settings_and_anything_odd_means_none(string? file, string? font, string? bold)
    {
        var folder = GameTestHost.NewDataFolder();
        // A null row writes nothing, so Load meets a folder without a settings file.
        if (file is not null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), file);
        var settings = GameSettings.Load(folder);
        Assert.Equal(font, settings.Font);
        Assert.Equal(bold, settings.FontBold);
        // Even a broken file must leave a usable store page, unlike the fonts, which may be null.
        Assert.False(string.IsNullOrWhiteSpace(settings.StorePage));
    }

    /// <summary>
    /// The store page expected whenever the file gives none that can be used; it has to match the
    /// default in GameSettings.
    /// </summary>
    private const string DefaultStore = "https://store.velmora.example/app/velmora";

    /// <summary>What a hostile settings file holds, the font and store page the game then uses, and the one warning it logs.</summary>
    private sealed record Hostile(Action<string> Make, string? Font, string Store, string Logged);

    /// <summary>
    /// Returns the writing step instead of doing it, because the path is known only once the test
    /// has made its folder.
    /// </summary>
    private static Action<string> Text(string json) => path => File.WriteAllText(path, json);

    /// <summary>
    /// Each case pairs a way of making the file with the values that must survive it. With a
    /// repeated key the first value wins, so "/a.ttf" stays and "/b.ttf" is reported. A wrong type
    /// loses only its own setting: storePage 12 falls back to the default while the font is kept. A
    /// byte-order mark and a trailing comma are accepted without a warning, shown by the empty last
    /// argument.
    /// </summary>
    private static readonly Dictionary<string, Hostile> HostileCases = new()
    {
        ["a repeated key"] = new(Text("{\"font\": \"/a.ttf\", \"font\": \"/b.ttf\"}"), "/a.ttf", DefaultStore, "\"font\" is repeated"),
        ["a wrong type"] = new(Text("{\"storePage\": 12, \"font\": \"/a.ttf\"}"), "/a.ttf", DefaultStore, "\"storePage\" is not a text"),
        ["a byte-order mark"] = new(path => File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"storePage\": \"https://s.example/v\"}"u8]), null, "https://s.example/v", ""),
        ["a trailing comma"] = new(Text("{\"font\": \"/a.ttf\",}"), "/a.ttf", DefaultStore, ""),
        ["nesting past any setting"] = new(Text("{\"font\": " + new string('[', 300) + new string(']', 300) + "}"), null, DefaultStore, "cannot be read"),
        ["a named pipe"] = new(HostileFiles.Pipe, null, DefaultStore, "it is a named pipe, not a file"),
        ["a link to an endless device"] = new(HostileFiles.Endless, null, DefaultStore, "it is a character device, not a file"),
        ["a huge file"] = new(path => HostileFiles.Huge(path), null, DefaultStore, "it is larger than 1 MiB"),
        ["a folder"] = new(path => Directory.CreateDirectory(path), null, DefaultStore, "it is a folder, not a file"),
    };

    /// <summary>
    /// Only the names go to the theory, since xUnit cannot serialise a record that holds a
    /// delegate; the test looks the case up again by name.
    /// </summary>
    public static TheoryData<string> HostileFileCases() => new(HostileCases.Keys);

    [Theory]
    [MemberData(nameof(HostileFileCases))]
    public void A_hostile_settings_file_gives_what_can_be_read_and_one_warning(string name)
    {
        var hostile = HostileCases[name];
        var folder = GameTestHost.NewDataFolder();
        var path = Path.Combine(folder, GameSettings.FileName);
        hostile.Make(path);
        using var host = new HeadlessHost(GameHosts.Options(folder, consoleLog: false, fileLog: false));
        GameSettings settings;
        using (host.MakeCurrent()) settings = GameSettings.Load(folder);

        Assert.True(hostile.Font == settings.Font, $"{name}: font {settings.Font}");
        Assert.True(hostile.Store == settings.StorePage, $"{name}: store {settings.StorePage}");
        // Takes every level except Information, so an error would count as a problem just as a
        // warning does.
        var problems = host.MemoryLog.Entries.Where(e => e.Level != LogLevel.Information).Select(e => e.Message).ToList();
        if (hostile.Logged == "")
        {
            Assert.Empty(problems);
        }
        else
        {
            // Exactly one line is allowed, and it must give both the reason and the full path, so
            // a player can find the file.
            var line = Assert.Single(problems);
            Assert.True(line.Contains(hostile.Logged, StringComparison.Ordinal) && line.Contains(path, StringComparison.Ordinal), $"{name}: {line}");
        }

        // AnythingAt is asked because File.Exists is false for a folder, which is one of the
        // cases.
        Assert.True(Velmora.Engine.Storage.CappedFile.AnythingAt(path), "the game never moves or deletes its settings");
    }

    [Theory]
    // the code words as written, the words the game uses, whether a warning is logged
    [InlineData("{\"codeWord1\": \"lucky\", \"codeWord2\": \"golden\"}", "lucky", "golden", false)]
    [InlineData("{\"codeWord1\": \"Lucky\", \"codeWord2\": \"gold\"}", "spark", "trails", true)]
    [InlineData("{\"codeWord1\": \"luck1\", \"codeWord2\": \"goldens\"}", "spark", "trails", true)]
    [InlineData("{\"codeWord1\": 12345}", "spark", "trails", true)]
    [InlineData(null, "spark", "trails", false)]
    public void The_code_words_are_five_and_six_lower_case_letters_and_a_refused_word_is_never_logged(string? file, string first, string second, bool warned)
    {
        var folder = GameTestHost.NewDataFolder();
        if (file is not null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), file);
        using var host = new HeadlessHost(GameHosts.Options(folder, consoleLog: false, fileLog: false));
        GameSettings settings;
        using (host.MakeCurrent()) settings = GameSettings.Load(folder);
        // The words are judged by form: "Lucky" has a capital and "gold" only four letters, so
        // that row gives both defaults. A number such as 12345 is refused because it is not text,
        // and the absent second word takes its default.
        Assert.Equal((first, second), (settings.CodeWord1, settings.CodeWord2));
        var warnings = host.MemoryLog.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(warned, warnings.Count > 0);
        // These are the refused words from the rows above. All are tried on each row, so a warning
        // may name the setting but must not repeat what was written.
        foreach (var word in new[] { "Lucky", "gold", "luck1", "goldens", "12345" })
            Assert.DoesNotContain(warnings, w => w.Contains(word, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"instagramUrl\": \" https://i.example/me \", \"gamePages\": [\"a\",\"b\",\"c\",\"d\",\"e\",\"f\",\"g\",\"h\"]}", "https://i.example/me", "h", false)]
    [InlineData("{\"gamePages\": [\"a\", \"b\"]}", "https://www.instagram.com/velmora.game", "https://store.velmora.example/app/game8", true)]
    public void Link_addresses_are_settings_and_the_game_pages_a_list_of_eight(string file, string instagram, string lastPage, bool warned)
    {
        var folder = GameTestHost.NewDataFolder();
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), file);
        using var host = new HeadlessHost(GameHosts.Options(folder, consoleLog: false, fileLog: false));
        GameSettings settings;
        using (host.MakeCurrent()) settings = GameSettings.Load(folder);
        Assert.Equal(instagram, settings.InstagramUrl);
        // The eighth entry tells the two rows apart: a full list ends in "h", while a list of two
        // is refused with a warning and the last page is the default one.
        Assert.Equal(lastPage, settings.GamePages[^1]);
        // Looks for the setting's quoted name, so a warning about something else does not count.
        Assert.Equal(warned, host.MemoryLog.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("\"gamePages\"", StringComparison.Ordinal)));
    }
}
