/*
 * Runs Sounds.Build against a temporary folder and compares its result with clips generated
 * without the cache. Build is called once to write the cache file and again to read it, with the
 * file damaged in between in one test; the bytes on disk and the log entries show which path was
 * taken. xUnit makes a new instance for each test case, so folder and log start empty, while the
 * slow reference clips in Fresh are static and shared.
 */
using Velmora.Content;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.Tests.Shell;

/// <summary>The sounds kept in the data folder: read back exactly as made, and a file that cannot be trusted is made again.</summary>
public sealed class SoundCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-sounds-").FullName;
    private readonly Logger log = new();
    private readonly MemoryLogSink lines = new();

    public SoundCacheTests() => log.AddSink(lines);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string CachePath => Path.Combine(folder, SoundCache.FileName);

    // Made afresh once for the class: the generation is the slow part.
    private static readonly Lazy<Dictionary<string, (short[] Samples, float Volume)>> Fresh = new(() => Sounds.Names.ToDictionary(n => n, n =>
    {
        var clip = AudioClip.FromFloats(n, Synth.Rate, Sounds.Generate(n));
        return (clip.Samples, SoundLevels.Volume(Sounds.Role(n), clip));
    }));

    /// <summary>
    /// Samples and volumes are compared without tolerance, and the sorted names first, so a missing
    /// or extra sound fails as well as a changed one.
    /// </summary>
    private static void AssertFresh(IReadOnlyDictionary<string, Sounds.Made> made)
    {
        Assert.Equal(Sounds.Names.Order(), made.Keys.Order());
        foreach (var name in Sounds.Names)
        {
            Assert.Equal(Fresh.Value[name].Samples, made[name].Clip.Samples);
            Assert.Equal(Fresh.Value[name].Volume, made[name].Volume);
        }
    }

    [Fact]
    public void Sounds_read_back_from_the_cache_are_the_fresh_ones_sample_for_sample()
    {
        Sounds.Build(folder, log);
        Assert.True(File.Exists(CachePath));
        var written = File.ReadAllBytes(CachePath);

        var read = Sounds.Build(folder, log);

        AssertFresh(read);
        Assert.Empty(lines.Entries);
        // The same bytes, together with the empty log, show that a good cache is accepted without
        // complaint and left with the same content.
        Assert.Equal(written, File.ReadAllBytes(CachePath));
    }

    public static TheoryData<string> Damages => new("truncated", "one byte changed", "garbage", "empty", "another version");

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_cache_that_cannot_be_trusted_is_said_once_and_made_again(string damage)
    {
        Sounds.Build(folder, log);
        var good = File.ReadAllBytes(CachePath);
        // The changed byte has one bit flipped and the length stays the same, so a size check
        // could not notice it. The last case is a well-formed file whose key is built for the next
        // generator version: its entries of 100 silent samples would be returned if the key were
        // not compared.
        byte[] bad = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "one byte changed" => [.. good[..1000], (byte)(good[1000] ^ 0x40), .. good[1001..]],
            "garbage" => [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11))],
            "empty" => [],
            _ => SoundCache.Serialise(
                SoundCache.Key(Sounds.GeneratorVersion + 1, Sounds.Names.Select(n => (n, Sounds.Role(n)))),
                [.. Sounds.Names.Select(n => new SoundCache.Entry(n, new short[100], 0.5f))]),
        };
        File.WriteAllBytes(CachePath, bad);

        var made = Sounds.Build(folder, log);

        AssertFresh(made);
        // The first build must log nothing and the second exactly one warning, as both write to
        // the same sink.
        var said = Assert.Single(lines.Entries);
        Assert.Contains("sound cache", said.Message);
        Assert.Equal(LogLevel.Warning, said.Level);
        // The rewritten file equals the first one byte for byte, so the bad cache was replaced and
        // not merely bypassed.
        Assert.Equal(good, File.ReadAllBytes(CachePath));
    }

    [Fact]
    public void Without_a_cache_the_sounds_are_made_and_kept_silently()
    {
        var made = Sounds.Build(folder, log);

        AssertFresh(made);
        Assert.Empty(lines.Entries);
        Assert.True(new FileInfo(CachePath).Length > 0);
        Assert.False(File.Exists(CachePath + ".tmp"));
    }
}
