using Velmora.Platform;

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
        if (file is not null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), file);
        var settings = GameSettings.Load(folder);
        Assert.Equal(font, settings.Font);
        Assert.Equal(bold, settings.FontBold);
        Assert.False(string.IsNullOrWhiteSpace(settings.StorePage));
    }
}
