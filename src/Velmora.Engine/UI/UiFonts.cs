using System.Diagnostics;
using Raylib_cs;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// The UI's scalable font (window host only). The file comes from the app's font environment
/// variable (<see cref="AppIdentity.FontVariable"/>), else the game's settings
/// (<see cref="FontSettings"/>), else the platform's sans-serif font, else raylib's built-in font.
/// Every file is looked over first (<see cref="FontFileCheck"/>); one that fails is passed over.
/// Glyphs are rasterised at <see cref="LoadSize"/> px and drawn with trilinear filtering, so text
/// is smooth at every size. ASCII, Latin-1 and common symbols are loaded at start; any
/// other code point a label asks for is loaded in a small extra atlas before that label is drawn.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    public const int LoadSize = 64;

    private readonly Face regular;
    private readonly Face? bold;
    private int version = 1;

    private UiFonts(Face regular, Face? bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public int Version => version;

    /// <summary>True when bold text has its own font (otherwise it is drawn twice, slightly offset).</summary>
    public bool HasBoldFace => bold is not null;

    private const int Padding = 4;

    /// <summary>The font files found and their start atlases rasterised, not yet textures.</summary>
    private sealed record Prepared(string? RegularPath, byte[]? RegularBytes, Baked? Regular, string? BoldPath, byte[]? BoldBytes, Baked? Bold)
    {
        public void Free()
        {
            Regular?.Free();
            Bold?.Free();
        }
    }

    private static Task<Prepared>? prefetched;
    private static AppIdentity? prefetchedFor;

    /// <summary>Starts finding and rasterising the fonts on a worker; <see cref="Load"/> then only uploads them.</summary>
    public static void Prefetch(Logger log, AppIdentity? app)
    {
        if (prefetched is not null) return;
        prefetchedFor = app;
        prefetched = Task.Run(() => Prepare(log, app));
    }

    private static Prepared Prepare(Logger log, AppIdentity? app)
    {
        var regularPath = FindFontFile(bold: false, log, app, out var regularBytes);
        if (regularPath is null) return new Prepared(null, null, null, null, null, null);
        var boldPath = FindFontFile(bold: true, log, app, out var boldBytes);
        if (boldPath == regularPath) boldPath = null;
        var codepoints = BaseCodepoints();
        var bold = boldPath is null ? null : Task.Run(() => Baked.Make(boldBytes!, codepoints));
        var regular = Baked.Make(regularBytes!, codepoints);
        return new Prepared(regularPath, regularBytes, regular, boldPath, boldBytes, bold?.GetAwaiter().GetResult());
    }

    /// <summary>Loads the fonts named for the app (its font variables), else the system's, else the built-in one.</summary>
    public static UiFonts Load(Logger log, AppIdentity? app)
    {
        var task = prefetched;
        prefetched = null;
        // A prefetch for another app (or none) is not this one's: its atlases are freed unused.
        var prepared = task is not null && Equals(prefetchedFor, app) ? task.GetAwaiter().GetResult() : null;
        if (prepared is null)
        {
            task?.GetAwaiter().GetResult().Free();
            prepared = Prepare(log, app);
        }

        var regular = prepared.RegularPath is null ? Face.BuiltIn() : Face.FromFile(prepared.RegularPath, prepared.RegularBytes!, prepared.Regular, log) ?? Face.BuiltIn();
        if (regular.IsBuiltIn)
        {
            prepared.Bold?.Free();
            log.Warning("No usable font file found; the UI uses raylib's built-in font"
                + (app is null ? "." : $" (set {app.FontVariable(bold: false)} to a .ttf or .otf file)."));
            return new UiFonts(regular, null);
        }

        log.Info($"UI font: {prepared.RegularPath}");
        var boldFace = prepared.BoldPath is null ? null : Face.FromFile(prepared.BoldPath, prepared.BoldBytes!, prepared.Bold, log);
        return new UiFonts(regular, boldFace);
    }

    /// <summary>Loads the code points labels asked for and the atlases lack; true when any arrived.</summary>
    public bool LoadPending()
    {
        var changed = regular.LoadPending();
        if (bold?.LoadPending() == true) changed = true;
        if (changed) version++;
        return changed;
    }

    public float Advance(int codepoint, float size, bool isBold)
    {
        var face = isBold && bold is not null ? bold : regular;
        var advance = face.Advance(codepoint, size);
        return isBold && bold is null ? advance + FakeBoldOffset(size) : advance;
    }

    public float LineHeight(float size) => size * 1.2f;

    public static float FakeBoldOffset(float size) => MathF.Max(1, size * 0.045f);

    /// <summary>Draws one glyph with its box's top-left at <paramref name="position"/> (window pixels, y down).</summary>
    public void DrawGlyph(int codepoint, System.Numerics.Vector2 position, float sizePx, bool isBold, Raylib_cs.Color tint)
    {
        if (isBold && bold is not null)
        {
            bold.Draw(codepoint, position, sizePx, tint);
            return;
        }

        regular.Draw(codepoint, position, sizePx, tint);
        if (isBold) regular.Draw(codepoint, position + new System.Numerics.Vector2(FakeBoldOffset(sizePx), 0), sizePx, tint);
    }

    public void Dispose()
    {
        regular.Dispose();
        bold?.Dispose();
    }

    /// <summary>
    /// The code points loaded up front: what the first screens and most names show (ASCII, Latin-1,
    /// common punctuation and symbols). Anything else is loaded on demand, a small atlas at a time.
    /// </summary>
    public static int[] BaseCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++) list.Add(c);
        }

        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        Range(0x2190, 0x2199);
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2116, 0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2605, 0x2606, 0x2665, 0x2661, 0x2660, 0x2663, 0x2666, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25CB, 0x25A0, 0x25A1, 0x266A, 0x266B, 0x263A, 0x2639, 0x221E, 0x00D7, 0x2212, 0x2248, 0x2260, 0x2264, 0x2265, 0xFFFD });
        return list.Distinct().ToArray();
    }

    // ---- finding the file ----

    private static string? Chosen(bool bold, AppIdentity? app, out string source)
    {
        var variable = app?.FontVariable(bold);
        var fromEnv = variable is null ? null : Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            source = variable!;
            return fromEnv;
        }

        source = "the settings";
        var configured = bold ? FontSettings.Bold : FontSettings.Regular;
        return string.IsNullOrWhiteSpace(configured) ? null : configured;
    }

    public static string? FindFontFile(bool bold, Logger log, AppIdentity? app) => FindFontFile(bold, log, app, out _);

    /// <summary>
    /// The first font file that passes <see cref="FontFileCheck"/>: the chosen one, else the system's.
    /// A chosen or system file that fails is named in one warning; <paramref name="bytes"/> is the
    /// file as checked, so the loader gets exactly what was looked over.
    /// </summary>
    public static string? FindFontFile(bool bold, Logger log, AppIdentity? app, out byte[]? bytes)
    {
        var chosen = Chosen(bold, app, out var source);
        if (chosen is not null)
        {
            if (Usable(chosen, out bytes) is not { } problem) return chosen;
            log.Warning($"Font file \"{chosen}\" from {source} cannot be used: {problem}; looking for a system font.");
        }
        else if (bold && Chosen(false, app, out _) is not null)
        {
            bytes = null;
            return null; // a chosen regular font without a chosen bold one: fake the bold rather than mix families
        }

        foreach (var candidate in Candidates(bold))
        {
            if (!File.Exists(candidate)) continue; // most candidates are absent on any one machine
            if (Usable(candidate, out bytes) is not { } problem) return candidate;
            log.Warning($"System font \"{candidate}\" cannot be used: {problem}; trying the next one.");
        }

        bytes = null;
        return null;
    }

    /// <summary>Null when the file can be handed to the loader (its bytes in <paramref name="bytes"/>), else what is wrong.</summary>
    private static string? Usable(string path, out byte[]? bytes)
    {
        bytes = null;
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext != ".ttf" && ext != ".otf") return "it is not a .ttf or .otf file";
        bytes = FontFileCheck.Read(path, out var problem);
        return bytes is null ? problem : null;
    }

    private static IEnumerable<string> Candidates(bool bold)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            foreach (var name in bold ? new[] { "segoeuib.ttf", "arialbd.ttf" } : new[] { "segoeui.ttf", "arial.ttf" })
                yield return Path.Combine(dir, name);
            yield break;
        }

        if (OperatingSystem.IsMacOS())
        {
            yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return bold ? "/Library/Fonts/Arial Bold.ttf" : "/Library/Fonts/Arial.ttf";
            yield break;
        }

        var matched = bold ? SystemMatch.Value.Bold : SystemMatch.Value.Regular;
        if (matched is not null) yield return matched;
        foreach (var name in bold
                     ? new[] { "dejavu/DejaVuSans-Bold.ttf", "liberation/LiberationSans-Bold.ttf", "noto/NotoSans-Bold.ttf" }
                     : new[] { "dejavu/DejaVuSans.ttf", "liberation/LiberationSans-Regular.ttf", "noto/NotoSans-Regular.ttf" })
            yield return Path.Combine("/usr/share/fonts/truetype", name);
    }

    // Both faces are asked for at once, in parallel, and the answer is kept for the run: a process start costs tens of milliseconds.
    private static readonly Lazy<(string? Regular, string? Bold)> SystemMatch = new(() =>
    {
        var bold = Task.Run(() => FcMatch("sans-serif:bold"));
        var regular = FcMatch("sans-serif");
        return (regular, bold.GetAwaiter().GetResult());
    });

    private static string? FcMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(3000)) return null;
            var path = output.Trim();
            return path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // ---- an atlas rasterised off the main thread ----

    /// <summary>
    /// Glyphs rasterised and packed into an image, which any thread can do; only the texture upload
    /// needs the window's thread. The same steps raylib's own font loading takes.
    /// </summary>
    private sealed unsafe class Baked
    {
        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private Raylib_cs.Image atlas;

        private Baked(int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
        {
            Codepoints = codepoints;
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
        }

        public int[] Codepoints { get; }

        public static Baked? Make(byte[] file, int[] codepoints)
        {
            fixed (byte* data = file)
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, LoadSize, points, codepoints.Length, FontType.Default);
                if (glyphs is null) return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
                // Mipmaps made here, off the main thread: the software GL takes far longer for them.
                if (atlas.Width > 0 && atlas.Height > 0) Raylib.ImageMipmaps(ref atlas);
                return new Baked(codepoints, glyphs, recs, atlas);
            }
        }

        /// <summary>The font with its texture (the font then owns the glyphs), or null when it cannot be made.</summary>
        public Font? Upload()
        {
            var font = new Font { BaseSize = LoadSize, GlyphCount = Codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
            font.Texture = atlas.Width > 0 && atlas.Height > 0 ? Raylib.LoadTextureFromImage(atlas) : default;
            Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            atlas = default;
            var finished = Face.Finish(font, makeMipmaps: false);
            if (finished is null) Raylib.UnloadFont(font);
            return finished;
        }

        public void Free()
        {
            if (glyphs is null) return;
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
        }
    }

    // ---- one font file (or the built-in font), possibly in several atlases ----

    private sealed class Face : IDisposable
    {
        private readonly string? path;
        private readonly byte[]? file;
        private readonly Logger? log;
        private readonly List<Font> fonts = new();
        private readonly Dictionary<int, (int Font, int Glyph)> glyphs = new();
        private readonly HashSet<int> attempted = new();
        private readonly List<int> pending = new();
        private (int Font, int Glyph) fallback;

        private Face(string? path, byte[]? file, Logger? log)
        {
            this.path = path;
            this.file = file;
            this.log = log;
        }

        public bool IsBuiltIn => path is null;

        public static Face BuiltIn()
        {
            var face = new Face(null, null, null);
            face.Add(Raylib.GetFontDefault());
            return face;
        }

        /// <summary>A face from a file's checked bytes and its rasterised start atlas; the bytes are kept for the glyphs loaded later.</summary>
        public static Face? FromFile(string path, byte[] file, Baked? baked, Logger log)
        {
            var face = new Face(path, file, log);
            var font = baked?.Upload();
            if (font is null)
            {
                log.Warning($"Font file \"{path}\" could not be loaded.");
                return null;
            }

            foreach (var c in baked!.Codepoints) face.attempted.Add(c);
            face.Add(font.Value);
            return face;
        }

        private static Font? LoadAtlas(string path, byte[] file, int[] codepoints)
        {
            var font = Raylib.LoadFontFromMemory(Path.GetExtension(path).ToLowerInvariant(), file, LoadSize, codepoints, codepoints.Length);
            return Finish(font);
        }

        public static Font? Finish(Font font, bool makeMipmaps = true)
        {
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == 0) return null;
            var texture = font.Texture;
            if (makeMipmaps) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            return font;
        }

        private unsafe void Add(Font font)
        {
            var index = fonts.Count;
            fonts.Add(font);
            for (var i = 0; i < font.GlyphCount; i++) glyphs.TryAdd(font.Glyphs[i].Value, (index, i));
            if (index == 0) fallback = glyphs.TryGetValue('?', out var q) ? q : (0, 0);
        }

        public bool LoadPending()
        {
            if (pending.Count == 0 || path is null || file is null) return false;
            var codepoints = pending.ToArray();
            pending.Clear();
            var font = LoadAtlas(path, file, codepoints);
            if (font is null)
            {
                log?.Warning($"Font file \"{path}\" could not load {codepoints.Length} more glyphs.");
                return false;
            }

            Add(font.Value);
            return true;
        }

        private (int Font, int Glyph) Find(int codepoint)
        {
            if (glyphs.TryGetValue(codepoint, out var found)) return found;
            if (path is not null && codepoint > 0x20 && attempted.Add(codepoint)) pending.Add(codepoint);
            return fallback;
        }

        public unsafe float Advance(int codepoint, float size)
        {
            var (f, g) = Find(codepoint);
            var font = fonts[f];
            var advance = font.Glyphs[g].AdvanceX;
            return (advance != 0 ? advance : font.Recs[g].Width) * size / font.BaseSize;
        }

        public unsafe void Draw(int codepoint, System.Numerics.Vector2 position, float size, Raylib_cs.Color tint)
        {
            if (codepoint == ' ' || codepoint == '\t') return;
            var (f, g) = Find(codepoint);
            var font = fonts[f];
            var scale = size / font.BaseSize;
            var glyph = font.Glyphs[g];
            var rec = font.Recs[g];
            float pad = font.GlyphPadding;
            var dest = new Rectangle(position.X + (glyph.OffsetX - pad) * scale, position.Y + (glyph.OffsetY - pad) * scale, (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            Raylib.DrawTexturePro(font.Texture, src, dest, System.Numerics.Vector2.Zero, 0, tint);
        }

        public void Dispose()
        {
            if (path is null) return; // the built-in font belongs to raylib
            foreach (var font in fonts) Raylib.UnloadFont(font);
            fonts.Clear();
        }
    }
}
