using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_round_trip_through_the_file_exactly()
    {
        var folder = TestHost.NewDataFolder();
        float[] floats = [35.2f, 83.456f, -1f, float.Epsilon, float.MaxValue, 1f / 3f, float.NaN, float.NegativeInfinity, -0f];
        using (var host = new TestHost(folder))
        {
            for (var i = 0; i < floats.Length; i++) host.Preferences.SetFloat($"f{i}", floats[i]);
            host.Preferences.SetInt("int", int.MinValue);
            host.Preferences.SetString("text", "Ä é ✓ \"quoted\" \n line");
            host.Preferences.SetInt("gone", 1);
            host.Preferences.DeleteKey("gone");
        }

        using var again = new TestHost(folder);
        var p = again.Preferences;
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(p.GetFloat($"f{i}", 99)));
        Assert.Equal(int.MinValue, p.GetInt("int"));
        Assert.Equal("Ä é ✓ \"quoted\" \n line", p.GetString("text"));
        Assert.False(p.HasKey("gone"));
        Assert.Equal(7, p.GetInt("gone", 7));
        Assert.False(File.Exists(p.FilePath + ".tmp"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_answers_the_default()
    {
        using var host = new TestHost();
        var p = host.Preferences;
        p.SetInt("n", 5);
        p.SetString("s", "5");
        Assert.Equal(-1f, p.GetFloat("n", -1f));
        Assert.Equal("dflt", p.GetString("n", "dflt"));
        Assert.Equal(3, p.GetInt("s", 3));
        Assert.True(p.HasKey("n"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"int\": \"five\"}}")]
    [InlineData("")]
    public void A_corrupt_file_is_set_aside_and_the_game_starts_with_empty_preferences(string content)
    {
        var folder = TestHost.NewDataFolder();
        var path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        using var host = new TestHost(folder);
        Assert.False(host.Preferences.HasKey("k"));
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        Assert.True(host.MemoryLog.Contains("cannot be read", LogLevel.Error));
        host.Preferences.SetInt("k", 1); // and it writes a good file again
        using var again = new TestHost(folder);
        Assert.Equal(1, again.Preferences.GetInt("k"));
    }
}
