using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Content;

/// <summary>
/// The generated sounds kept in the data folder, so a start reads them back instead of making them
/// again. The file is keyed by a hash of the generator's version and every sound's name and role;
/// anything that does not match or does not add up is refused, and the sounds are made afresh.
/// </summary>
internal static class SoundCache
{
    public const string FileName = "sounds.cache";

    /// <summary>Far more than the sounds take (about 2.5 MB); a larger file is not ours.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private const int FormatVersion = 1;
    private const int HashLength = 32;
    private static ReadOnlySpan<byte> Magic => "VSND"u8;

    public readonly record struct Entry(string Name, short[] Samples, float Volume);

    /// <summary>The key of a set of sounds: the generator's version, the rate, and each sound's name, role and target.</summary>
    public static byte[] Key(int generatorVersion, IEnumerable<(string Name, SoundRole Role)> voices)
    {
        var text = new StringBuilder($"{generatorVersion}|{Synth.Rate}|{Synth.StoredPeak:R}");
        foreach (var (name, role) in voices) text.Append($"|{name}:{role}:{SoundLevels.Target(role):R}");
        return SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>
    /// The kept sounds, in the order of <paramref name="names"/>, or null when there are none or
    /// they cannot be used; a file that is there but unusable gets one log line.
    /// </summary>
    public static Entry[]? Read(string path, byte[] key, IReadOnlyList<string> names, Logger log)
    {
        if (!CappedFile.AnythingAt(path)) return null;
        try
        {
            return Parse(CappedFile.ReadAllBytes(path, MaxBytes), key, names);
        }
        catch (Exception e) when (e is FileRefusedException or CacheException)
        {
            log.Write(LogLevel.Warning, $"The sound cache {path} is not used ({e.Message}); the sounds are made afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The sound cache {path} cannot be read ({e.Message}); the sounds are made afresh.");
        }

        return null;
    }

    /// <summary>Keeps the sounds for the next start; a write that fails is logged and costs only that start's time.</summary>
    public static void Write(string path, byte[] key, IReadOnlyList<Entry> entries, Logger log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.Write(path, Serialise(key, entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The sound cache {path} cannot be written ({e.Message}); the sounds will be made again at the next start.");
        }
    }

    public static byte[] Serialise(byte[] key, IReadOnlyList<Entry> entries)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(key);
            w.Write(entries.Count);
            foreach (var e in entries)
            {
                var name = Encoding.UTF8.GetBytes(e.Name);
                w.Write(name.Length);
                w.Write(name);
                w.Write(e.Volume);
                w.Write(Synth.Rate);
                w.Write(e.Samples.Length);
                var bytes = new byte[e.Samples.Length * 2];
                for (var i = 0; i < e.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), e.Samples[i]);
                w.Write(bytes);
            }
        }

        // A checksum over everything, so a file torn or altered anywhere is refused rather than played.
        var body = stream.ToArray();
        return [.. body, .. SHA256.HashData(body)];
    }

    private static Entry[] Parse(byte[] file, byte[] key, IReadOnlyList<string> names)
    {
        if (file.Length < Magic.Length + 8 + HashLength * 2) throw new CacheException("it is too short");
        var body = file.AsSpan(..^HashLength);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(^HashLength..))) throw new CacheException("it is damaged");
        var r = new SpanReader(body);
        if (!r.Bytes(Magic.Length).SequenceEqual(Magic)) throw new CacheException("it is not a sound cache");
        if (r.Int() != FormatVersion || !r.Bytes(HashLength).SequenceEqual(key)) throw new CacheException("it is from another version of the sounds");
        if (r.Int() != names.Count) throw new CacheException("it holds other sounds");
        var entries = new Entry[names.Count];
        for (var i = 0; i < entries.Length; i++)
        {
            var name = Encoding.UTF8.GetString(r.Bytes(r.Int()));
            var volume = r.Float();
            var rate = r.Int();
            var count = r.Int();
            if (name != names[i] || rate != Synth.Rate) throw new CacheException("it holds other sounds");
            if (!(volume > 0 && volume <= 1)) throw new CacheException($"the volume of \"{name}\" is out of range");
            if (count < 0 || count > int.MaxValue / 2) throw new CacheException("it is cut short");
            var raw = r.Bytes(count * 2);
            var samples = new short[count];
            for (var s = 0; s < count; s++) samples[s] = BinaryPrimitives.ReadInt16LittleEndian(raw[(s * 2)..]);
            entries[i] = new Entry(name, samples, volume);
        }

        if (!r.AtEnd) throw new CacheException("it has bytes past its sounds");
        return entries;
    }

    private sealed class CacheException(string message) : Exception(message);

    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public readonly bool AtEnd => at == data.Length;

        public ReadOnlySpan<byte> Bytes(int count)
        {
            if (count < 0 || count > data.Length - at) throw new CacheException("it is cut short");
            var span = data.Slice(at, count);
            at += count;
            return span;
        }

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));

        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
    }
}
