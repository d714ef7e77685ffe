using Raylib_cs;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A line renderer's ribbon kept on the GPU. Each frame only the segments that changed are
/// written (a growing line: its last few), so drawing costs one draw call whatever the length.
/// The buffer doubles when it fills; a shorter line simply draws fewer vertices.
/// </summary>
internal sealed unsafe class PolylineMesh : IDisposable
{
    private const int VerticesPerSegment = 6;
    private const int GlTriangles = 0x0004;
    private Mesh mesh;
    private Material material;
    private bool uploaded;
    private int capacitySegments;
    private int builtSegments;
    private float builtWidth = -1;
    private Color builtStart;
    private Color builtEnd;
    private bool vertexColoursWhite = true;
    private int colouredSegments;
    private float[] scratch = new float[RibbonGeometry.FloatsPerSegment * 64];
    private byte[] colourScratch = new byte[4 * VerticesPerSegment * 64];

    public PolylineMesh()
    {
        material = Raylib.LoadMaterialDefault();
    }

    public int Context { get; } = SpriteTextures.Context;

    /// <summary>Segments written since the last call (benchmarks and tests read it).</summary>
    public int LastWrittenSegments { get; private set; }

    /// <summary>Brings the GPU copy up to date with <paramref name="line"/>.</summary>
    public void Sync(LineRenderer line) => SyncKnownDirty(line, line.TakeDirtyFrom());

    /// <summary>As <see cref="Sync"/>, for a caller that has already taken the line's dirty index.</summary>
    public void SyncKnownDirty(LineRenderer line, int dirty)
    {
        var points = line.Positions;
        var segments = Math.Max(0, points.Length - 1);
        var halfWidth = Math.Max(0f, line.Width) * 0.5f;
        LastWrittenSegments = 0;

        var from = Math.Min(dirty, builtSegments) - RibbonGeometry.Reach;
        if (halfWidth != builtWidth) from = 0;
        if (segments > capacitySegments)
        {
            Grow(segments);
            from = 0;
        }

        from = Math.Max(0, from);
        if (from < segments) WritePositions(points, from, segments, halfWidth);
        builtSegments = segments;
        builtWidth = halfWidth;

        SyncColours(line, segments);
    }

    private void Grow(int segments)
    {
        if (uploaded) Raylib.UnloadMesh(mesh); // frees the colour array too
        capacitySegments = Math.Max(256, capacitySegments);
        while (capacitySegments < segments) capacitySegments *= 2;
        var vertices = capacitySegments * VerticesPerSegment;
        mesh = new Mesh { VertexCount = vertices, TriangleCount = vertices / 3 };
        // Positions stay on the GPU only; colours need a CPU array for the upload, which raylib frees.
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        new Span<byte>(mesh.Colors, vertices * 4).Fill(255);
        Raylib.UploadMesh(ref mesh, true);
        uploaded = true;
        vertexColoursWhite = true;
        builtSegments = 0;
    }

    private void WritePositions(ReadOnlySpan<System.Numerics.Vector3> points, int from, int to, float halfWidth)
    {
        const int chunk = 64;
        for (var start = from; start < to; start += chunk)
        {
            var end = Math.Min(to, start + chunk);
            var span = scratch.AsSpan(0, (end - start) * RibbonGeometry.FloatsPerSegment);
            for (var s = start; s < end; s++)
                RibbonGeometry.WriteSegment(points, s, halfWidth, span.Slice((s - start) * RibbonGeometry.FloatsPerSegment, RibbonGeometry.FloatsPerSegment));
            Raylib.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<float>)span, start * RibbonGeometry.FloatsPerSegment * sizeof(float));
        }

        LastWrittenSegments = to - from;
    }

    /// <summary>
    /// One colour for the whole line tints the material (free to change); a gradient needs vertex
    /// colours, rewritten whenever the colours or the count change.
    /// </summary>
    private void SyncColours(LineRenderer line, int segments)
    {
        if (line.StartColor == line.EndColor)
        {
            if (!vertexColoursWhite)
            {
                WriteColours(Math.Min(colouredSegments, capacitySegments), colouredSegments, Color.White, Color.White);
                vertexColoursWhite = true;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = SpriteTextures.ToRaylib(line.StartColor);
            return;
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        if (!vertexColoursWhite && builtStart == line.StartColor && builtEnd == line.EndColor && colouredSegments == segments) return;
        WriteColours(segments, segments, line.StartColor, line.EndColor);
        colouredSegments = segments;
        vertexColoursWhite = false;
        builtStart = line.StartColor;
        builtEnd = line.EndColor;
    }

    private void WriteColours(int to, int segments, Color start, Color end)
    {
        const int chunk = 64;
        var points = segments + 1;
        for (var s0 = 0; s0 < to; s0 += chunk)
        {
            var s1 = Math.Min(to, s0 + chunk);
            var span = colourScratch.AsSpan(0, (s1 - s0) * VerticesPerSegment * 4);
            for (var s = s0; s < s1; s++)
            {
                var ca = Color.Lerp(start, end, points > 1 ? s / (float)(points - 1) : 0).ToBytes();
                var cb = Color.Lerp(start, end, points > 1 ? (s + 1) / (float)(points - 1) : 0).ToBytes();
                var o = (s - s0) * VerticesPerSegment * 4;
                // Vertex order as RibbonGeometry writes it: a, a, b, a, b, b.
                Put(span, o, ca);
                Put(span, o + 4, ca);
                Put(span, o + 8, cb);
                Put(span, o + 12, ca);
                Put(span, o + 16, cb);
                Put(span, o + 20, cb);
            }

            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, (ReadOnlySpan<byte>)span, s0 * VerticesPerSegment * 4);
        }
    }

    private static void Put(Span<byte> dst, int o, (byte R, byte G, byte B, byte A) c)
    {
        dst[o] = c.R;
        dst[o + 1] = c.G;
        dst[o + 2] = c.B;
        dst[o + 3] = c.A;
    }

    /// <summary>Segments drawn by <see cref="Draw"/>.</summary>
    public int Segments => builtSegments;

    /// <summary>
    /// Draws segments [<paramref name="from"/>, <paramref name="to"/>) of <paramref name="line"/> through
    /// raylib's batch in one colour: the few new segments of a growing line, or a stretch painted again.
    /// The vertices are the ones the ribbon holds, so they cover the same pixels.
    /// </summary>
    public void DrawRange(LineRenderer line, int from, int to, Raylib_cs.Color colour)
    {
        var points = line.Positions;
        var halfWidth = Math.Max(0f, line.Width) * 0.5f;
        Span<float> v = stackalloc float[RibbonGeometry.FloatsPerSegment];
        for (var s = Math.Max(0, from); s < Math.Min(to, points.Length - 1); s++)
        {
            RibbonGeometry.WriteSegment(points, s, halfWidth, v);
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(GlTriangles);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            for (var k = 0; k < 6; k++) Rlgl.Vertex2f(v[k * 3], v[k * 3 + 1]);
            Rlgl.End();
        }
    }

    /// <summary>Draws the ribbon's first <paramref name="segments"/> segments (all by default); call inside the world's 2D mode, after flushing the batch.</summary>
    public void Draw(int segments = int.MaxValue)
    {
        var count = Math.Min(segments, builtSegments);
        if (!uploaded || count <= 0) return;
        var drawn = mesh;
        drawn.VertexCount = count * VerticesPerSegment;
        Raylib.DrawMesh(drawn, material, System.Numerics.Matrix4x4.Identity);
    }

    public void Dispose()
    {
        if (Context != SpriteTextures.Context || !Raylib.IsWindowReady()) return;
        if (uploaded) Raylib.UnloadMesh(mesh);
        uploaded = false;
        // The default material only borrows the default shader and texture: free just its map array.
        Raylib.MemFree(material.Maps);
    }
}
