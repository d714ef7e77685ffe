/*
 * Checks where an app keeps its data and how its file, log and environment variable names are
 * derived from its display name. The first tests call DataFolder and AppIdentity directly, and the
 * last runs a HeadlessHost to see the variable and the log name take effect together. Folders on
 * disk come from TestHost.NewDataFolder.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

public class DataFolderTests
{
    private static readonly AppIdentity Game = new("Velmora");

    [Fact]
    public void An_explicit_folder_wins_is_created_and_has_no_trailing_separator()
    {
        // Two levels of this path do not exist yet and it ends in a separator, so one call covers
        // both creating and trimming.
        var path = Path.Combine(TestHost.NewDataFolder(), "deeper", "velmora") + Path.DirectorySeparatorChar;
        var resolved = DataFolder.Resolve(Game, path);
        Assert.True(Directory.Exists(resolved));
        Assert.False(resolved.EndsWith(Path.DirectorySeparatorChar));
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)), resolved);
    }

    [Fact]
    public void The_platform_folder_follows_the_convention()
    {
        // Reads the real environment, so which Linux case is tested depends on the machine: an
        // unset or empty XDG_DATA_HOME means .local/share in the user's home. Linux uses the
        // lower-case file name, other systems the display name.
        var path = DataFolder.PlatformDefault(Game);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var expected = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "velmora")
                : Path.Combine(xdg, "velmora");
            Assert.Equal(expected, path);
        }
        else
        {
            Assert.EndsWith("Velmora", path);
        }
    }

    [Theory]
    [InlineData("Velmora", "velmora", "VELMORA_")]
    [InlineData("Sky Duel", "sky-duel", "SKY_DUEL_")]
    [InlineData("Tiny  Tanks 2", "tiny-tanks-2", "TINY__TANKS_2_")]
    [InlineData("Café-Bar", "café-bar", "CAF__BAR_")]
    public void Every_name_of_an_app_comes_from_the_one_players_see(string name, string fileName, string prefix)
    {
        // A run of spaces becomes one dash in the file name but one underscore per space in the
        // prefix. The file name keeps é, while the prefix turns both é and the dash into
        // underscores, giving CAF__BAR_.
        var app = new AppIdentity(name);
        Assert.Equal(name, app.Name);
        Assert.Equal(fileName, app.FileName);
        Assert.Equal(fileName + ".log", app.LogFileName);
        Assert.Equal(prefix, app.EnvironmentPrefix);
        Assert.Equal(prefix + "DATA_DIR", app.DataFolderVariable);
        Assert.Equal(prefix + "FONT", app.FontVariable(bold: false));
        Assert.Equal(prefix + "FONT_BOLD", app.FontVariable(bold: true));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" Padded")]
    [InlineData("..")]
    [InlineData("Sky/Duel")]
    [InlineData("Sky\\Duel")]
    [InlineData("Duel?")]
    [InlineData("Tab\there")]
    public void A_name_that_cannot_name_a_folder_is_refused(string name)
    {
        // The constructor itself refuses, on every platform alike, so no AppIdentity exists with
        // such a name.
        Assert.Throws<ArgumentException>(() => new AppIdentity(name));
    }

    [Fact]
    public void A_host_reads_its_own_data_folder_variable_and_names_its_log_after_the_app()
    {
        // A name of its own, so the variable cannot reach a host of another test.
        var name = "Probe " + Guid.NewGuid().ToString("N")[..8];
        var app = new AppIdentity(name);
        var folder = TestHost.NewDataFolder();
        // Must be set before the host is constructed, because the host is given no folder in its
        // options.
        Environment.SetEnvironmentVariable(app.DataFolderVariable, folder);
        try
        {
            using (var host = new HeadlessHost(new HostOptions { AppName = name, ConsoleLog = false }))
            {
                Assert.Equal(folder, host.DataFolderPath);
                host.Log.Info("hello");
            }

            Assert.Equal([app.LogFileName], Directory.GetFiles(Path.Combine(folder, "logs")).Select(Path.GetFileName));
        }
        finally
        {
            // The variable belongs to the whole process; null removes it even when an assertion
            // above has failed.
            Environment.SetEnvironmentVariable(app.DataFolderVariable, null);
        }
    }
}
