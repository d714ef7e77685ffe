using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

public class DataFolderTests
{
    [Fact]
    public void An_explicit_folder_wins_is_created_and_has_no_trailing_separator()
    {
        var path = Path.Combine(TestHost.NewDataFolder(), "deeper", "velmora") + Path.DirectorySeparatorChar;
        var resolved = DataFolder.Resolve(path);
        Assert.True(Directory.Exists(resolved));
        Assert.False(resolved.EndsWith(Path.DirectorySeparatorChar));
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)), resolved);
    }

    [Fact]
    public void The_platform_folder_follows_the_convention()
    {
        var path = DataFolder.PlatformDefault();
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
}
