using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Tidelight.Desktop;

/// <summary>
/// Gathers a pass's meshes and draws every run of the same GPU mesh with the same program and finish as one
/// instanced draw call. Each copy's placement, colour, glow, char and dissolve go into one vertex buffer the frame
/// fills from the front (each pass after the last, so no draw still waiting in the driver sees its data rewritten);
/// a frame that needs more room gets a buffer twice the size. Runs are drawn in the order their first mesh came in.
/// Reuses all its arrays: once the crowd has been seen, a frame allocates nothing.
/// </summary>
internal sealed unsafe class InstanceBatcher : IDisposable
{
    /// <summary>Floats per copy: the placement's 16, colour 4, glow and char 4, dissolve 1, and 3 to keep the stride a multiple of 16 bytes.</summary>
    private const int FloatsPerInstance = 28;

    private const int Stride = FloatsPerInstance * sizeof(float);
    private const int GlFloat = 0x1406;

    private readonly record struct RunKey(ShaderProgram Program, uint Vao, float Specular, float Shininess, float Softness);

    private struct Run
    {
        public ShaderProgram Program;
        public RlMesh Mesh;
        public float Specular, Shininess, Softness;
        public int Start, Count;
    }

    private struct Copy
    {
        public int Run;
        public Matrix4x4 Placement;
        public Vector4 Color;
        public Vector4 Glow;
        public float Dissolve;
    }

    private readonly Dictionary<RunKey, int> runIndex = [];
    private Run[] runs = new Run[64];
    private int runCount;
    private Copy[] copies = new Copy[256];
    private int copyCount;

    private float* staging;
    private int capacity;
    private uint buffer;
    private int used;

    /// <summary>Draw calls issued since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Copies drawn since <see cref="BeginFrame"/>.</summary>
    public int Instances { get; private set; }

    public void BeginFrame()
    {
        used = 0;
        DrawCalls = Instances = 0;
    }

    /// <summary>Adds one copy of <paramref name="mesh"/>; <paramref name="localToWorld"/> is in the game's row-vector form.</summary>
    public void Add(ShaderProgram program, in RlMesh mesh, in Matrix4x4 localToWorld, Vector4 color, Vector3 glow, float burnt, float dissolve,
        float specular, float shininess, float softness)
    {
        var key = new RunKey(program, mesh.VaoId, specular, shininess, softness);
        if (!runIndex.TryGetValue(key, out int run))
        {
            run = runCount++;
            if (run == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[run] = new Run { Program = program, Mesh = mesh, Specular = specular, Shininess = shininess, Softness = softness };
            runIndex.Add(key, run);
        }
        runs[run].Count++;
        if (copyCount == copies.Length) Array.Resize(ref copies, copies.Length * 2);
        // The game's matrix read row by row is the column-major matrix the shader wants.
        copies[copyCount++] = new Copy { Run = run, Placement = localToWorld, Color = color, Glow = new Vector4(glow, burnt), Dissolve = dissolve };
    }

    /// <summary>Draws what was added since the last flush, one call per run, and forgets it.</summary>
    public void Flush()
    {
        if (copyCount == 0) return;
        long driver = DriverClock.Start();
        if (used + copyCount > capacity) Grow(Math.Max(capacity * 2, used + copyCount));

        int start = 0;
        for (int r = 0; r < runCount; r++)
        {
            runs[r].Start = start;
            start += runs[r].Count;
            runs[r].Count = 0;
        }
        float* at = staging + (long)used * FloatsPerInstance;
        for (int i = 0; i < copyCount; i++)
        {
            ref readonly var copy = ref copies[i];
            ref var run = ref runs[copy.Run];
            float* f = at + (long)(run.Start + run.Count++) * FloatsPerInstance;
            *(Matrix4x4*)f = copy.Placement;
            *(Vector4*)(f + 16) = copy.Color;
            *(Vector4*)(f + 20) = copy.Glow;
            f[24] = copy.Dissolve;
        }
        Rlgl.UpdateVertexBuffer(buffer, at, copyCount * Stride, used * Stride);
        DriverClock.Stop(driver);

        for (int r = 0; r < runCount; r++)
        {
            ref readonly var run = ref runs[r];
            var program = run.Program;
            // Times itself; the colour and glow are the copies' own.
            program.SetSurface(Vector4.Zero, Vector3.Zero, run.Specular, run.Shininess, run.Softness);
            driver = DriverClock.Start();
            Rlgl.EnableShader(program.Shader.Id);
            if (!Rlgl.EnableVertexArray(run.Mesh.VaoId))
            {
                DriverClock.Stop(driver);
                continue;
            }
            Rlgl.EnableVertexBuffer(buffer);
            int offset = (used + run.Start) * Stride;
            for (uint column = 0; column < 4; column++)
                Attribute(Shaders.InstanceTransformLocation + column, 4, offset + (int)column * 16);
            Attribute(Shaders.InstanceColorLocation, 4, offset + 64);
            Attribute(Shaders.InstanceGlowLocation, 4, offset + 80);
            Attribute(Shaders.InstanceDissolveLocation, 1, offset + 96);
            if (run.Mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, run.Mesh.TriangleCount * 3, null, run.Count);
            else Rlgl.DrawVertexArrayInstanced(0, run.Mesh.VertexCount, run.Count);
            DriverClock.Stop(driver);
            DrawCalls++;
            Instances += run.Count;
        }
        driver = DriverClock.Start();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        DriverClock.Stop(driver);

        used += copyCount;
        copyCount = 0;
        runCount = 0;
        runIndex.Clear();
    }

    private static void Attribute(uint location, int size, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private void Grow(int instances)
    {
        // Draws already made from the old buffer keep it alive in the driver until they are done.
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        capacity = Math.Max(instances, 1024);
        staging = (float*)NativeMemory.Realloc(staging, (nuint)((long)capacity * Stride));
        buffer = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        used = 0;
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        NativeMemory.Free(staging);
        staging = null;
        capacity = 0;
    }
}
