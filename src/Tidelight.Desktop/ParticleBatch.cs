using System.Numerics;
using Raylib_cs;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Tidelight.Desktop;

/// <summary>
/// Draws the live particles of every enabled particle system as camera-facing additive quads from one dynamic vertex
/// buffer, made once at its full size: each camera refills the corners and colours and draws only the quads in use.
/// The round sprite is a radial gradient made in code.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    /// <summary>Quads the buffer holds (four corners each, so the indices stay 16-bit); more particles than this are not drawn.</summary>
    public const int Capacity = 8192;

    private const int SpriteSize = 64;

    private readonly ShaderProgram program;
    private readonly int viewPos, fogDensity;
    private readonly Texture2D sprite;
    private RlMesh mesh;
    /// <summary>
    /// Keeps the overflow warning to one per batch, however many frames overflow.
    /// </summary>
    private bool overflowReported;

    public ParticleBatch(ShaderProgram program)
    {
        this.program = program;
        viewPos = program.Location("viewPos");
        fogDensity = program.Location("fogDensity");

        var image = Raylib.GenImageGradientRadial(SpriteSize, SpriteSize, 0f, Color.White, new Color(255, 255, 255, 0));
        // Squaring the fall-off gives a bright core with a soft skirt instead of a flat cone.
        var pixels = (Color*)image.Data;
        for (int i = 0; i < SpriteSize * SpriteSize; i++)
        {
            // Alpha 128 becomes about 0.252 after squaring and is stored as 64, while 0 and 255
            // stay put.
            float a = pixels[i].A / 255f;
            pixels[i] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * a * 255f + 0.5f));
        }
        sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
        var material = program.Material;
        // The local is a struct copy, but its maps are reached through a pointer, so the texture
        // also shows in the program's own material that Draw uses.
        Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, sprite);

        mesh = new RlMesh
        {
            VertexCount = Capacity * 4,
            TriangleCount = Capacity * 2,
            Vertices = Raylib.New<float>(Capacity * 4 * 3),
            TexCoords = Raylib.New<float>(Capacity * 4 * 2),
            Colors = Raylib.New<byte>(Capacity * 4 * 4),
            Indices = Raylib.New<ushort>(Capacity * 6),
        };
        for (int q = 0; q < Capacity; q++)
        {
            float* t = mesh.TexCoords + q * 8;
            t[0] = 0f; t[1] = 0f;
            t[2] = 1f; t[3] = 0f;
            t[4] = 1f; t[5] = 1f;
            t[6] = 0f; t[7] = 1f;
            ushort* k = mesh.Indices + q * 6;
            // Quad 1 starts at vertex 4 and gets indices 4, 5, 6 and 4, 6, 7. The last quad ends
            // at vertex 32767, which fits a ushort.
            ushort v = (ushort)(q * 4);
            k[0] = v; k[1] = (ushort)(v + 1); k[2] = (ushort)(v + 2);
            k[3] = v; k[4] = (ushort)(v + 2); k[5] = (ushort)(v + 3);
        }
        // Uploaded as dynamic because Draw rewrites it; the CPU arrays stay allocated afterwards
        // and serve as Draw's staging memory.
        Raylib.UploadMesh(ref mesh, true);
    }

    /// <summary>Draws the particles seen by a camera at <paramref name="eye"/> with these right and up axes (world units).</summary>
    /// <summary>Draw calls since the renderer's frame began (one per camera that sees particles).</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    public void Draw(RenderRegistry registry, int cullingMask, Vector3 eye, Vector3 right, Vector3 up, float fog)
    {
        int quads = 0;
        float* p = mesh.Vertices;
        byte* c = mesh.Colors;
        var systems = registry.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!system.IsActiveAndEnabled || (cullingMask & (1 << system.GameObject.Layer)) == 0) continue;
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                if (particle.Size <= 0f || particle.Color.A <= 0f) continue;
                if (quads == Capacity)
                {
                    if (!overflowReported)
                    {
                        overflowReported = true;
                        Engine.Core.Log.Warning($"More than {Capacity} particles in view; the rest are not drawn");
                    }
                    goto Full;
                }
                float half = particle.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                var centre = particle.Position;
                Write(p + quads * 12, centre - r + u);
                Write(p + quads * 12 + 3, centre + r + u);
                Write(p + quads * 12 + 6, centre + r - u);
                Write(p + quads * 12 + 9, centre - r - u);
                var k = particle.Color;
                byte cr = ToByte(k.R), cg = ToByte(k.G), cb = ToByte(k.B), ca = ToByte(k.A);
                byte* q = c + quads * 16;
                for (int corner = 0; corner < 4; corner++)
                {
                    q[corner * 4] = cr;
                    q[corner * 4 + 1] = cg;
                    q[corner * 4 + 2] = cb;
                    q[corner * 4 + 3] = ca;
                }
                quads++;
            }
        }
    Full:
        if (quads == 0) return;
        long driver = DriverClock.Start();
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, quads * 4 * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, quads * 4 * 4, 0);
        if (!program.IsFallback)
        {
            if (viewPos >= 0) Raylib.SetShaderValue(program.Shader, viewPos, eye, ShaderUniformDataType.Vec3);
            program.SetFloat(fogDensity, fog);
        }
        var part = mesh;
        part.TriangleCount = quads * 2;
        Raylib.DrawMesh(part, program.Material, Matrix4x4.Identity);
        DriverClock.Stop(driver);
        DrawCalls++;
    }

    private static void Write(float* at, Vector3 v)
    {
        at[0] = v.X;
        at[1] = v.Y;
        at[2] = v.Z;
    }

    /// <summary>
    /// Clamping keeps colours above 1 from wrapping round in the cast; adding a half rounds, so 0.5
    /// gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        // Also frees the CPU arrays, which is why they come from raylib's allocator.
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadTexture(sprite);
    }
}
