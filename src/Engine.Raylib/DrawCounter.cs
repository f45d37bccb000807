using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Counts the draw calls and triangles a frame sends to the GPU. Mesh draws count themselves; the quads and lines
/// gathered by rlgl are counted from the renderer's own batch when it is flushed, one call per texture and mode run,
/// as rlgl issues them. Every flush of the batch goes through <see cref="Flush"/>, and anything that would make rlgl
/// flush on its own (a full buffer, a change of blend mode or scissor) flushes here first.
/// </summary>
internal static unsafe class DrawCounter
{
    const int BatchElements = 8192;
    // rlgl flushes by itself when a batch holds this many runs; staying below it keeps every flush counted.
    const int BatchRuns = 250;
    static RenderBatch* s_batch;

    public static int Draws { get; private set; }
    public static long Triangles { get; private set; }

    /// <summary>Puts the counted batch in place of rlgl's default one (after the window opened).</summary>
    public static void Install()
    {
        if (s_batch is not null) return;
        s_batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *s_batch = Rlgl.LoadRenderBatch(1, BatchElements);
        Rlgl.SetRenderBatchActive(s_batch);
    }

    public static void Uninstall()
    {
        if (s_batch is null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*s_batch);
        NativeMemory.Free(s_batch);
        s_batch = null;
    }

    public static void BeginFrame()
    {
        Draws = 0;
        Triangles = 0;
    }

    /// <summary>One draw call of <paramref name="triangles"/> triangles issued outside the batch.</summary>
    public static void Mesh(long triangles)
    {
        Draws++;
        Triangles += triangles;
    }

    /// <summary>Draws what the batch holds now, counting its runs.</summary>
    public static void Flush()
    {
        CountBatch();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Makes room for <paramref name="vertices"/> more vertices, flushing (counted) first when they would not fit;
    /// true when it flushed.
    /// </summary>
    public static bool Reserve(int vertices)
    {
        if (s_batch is null) return Rlgl.CheckRenderBatchLimit(vertices);
        if (s_batch->DrawCounter < BatchRuns && PendingVertices() + vertices < s_batch->VertexBuffer[s_batch->CurrentBuffer].ElementCount * 4)
            return false;
        Flush();
        return true;
    }

    /// <summary>Whether <paramref name="vertices"/> more fit in the batch without a flush.</summary>
    public static bool Fits(int vertices)
        => s_batch is null || (s_batch->DrawCounter < BatchRuns && PendingVertices() + vertices < s_batch->VertexBuffer[s_batch->CurrentBuffer].ElementCount * 4);

    static int PendingVertices()
    {
        int n = 0;
        for (int i = 0; i < s_batch->DrawCounter; i++) n += s_batch->Draws[i].VertexCount + s_batch->Draws[i].VertexAlignment;
        return n;
    }

    static void CountBatch()
    {
        if (s_batch is null) return;
        for (int i = 0; i < s_batch->DrawCounter; i++)
        {
            DrawCall d = s_batch->Draws[i];
            if (d.VertexCount <= 0) continue;
            Draws++;
            Triangles += d.Mode switch
            {
                DrawMode.Quads => d.VertexCount / 2,
                DrawMode.Triangles => d.VertexCount / 3,
                _ => 0,
            };
        }
    }
}
