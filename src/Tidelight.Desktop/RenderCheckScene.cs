/*
 * Builds a scene from constants in which the objects exercise different paths of SceneRenderer:
 * the water, character and lit shaders, particles, a mesh that changes each frame, and text in the
 * world. Build creates the camera, the lights and the objects, and attaches the nested components
 * that animate some of them from the engine's clock. CheckWaves drives the sea through the shared
 * ShaderGlobals rather than through its own object, and clears them when it is destroyed. Spin and
 * WavingFlag work on the object they are attached to.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Water;

namespace Tidelight.Desktop;

/// <summary>
/// A bench for the renderer's eyes: a wave-driven sea, characters burnt and dissolved by steps, a fire and a swarm of
/// sparks, a flag rebuilt every frame and a label in the world. Its own wave table keeps it independent of the game's
/// sea, so a gold image of it changes only when the renderer does.
/// </summary>
internal static class RenderCheckScene
{
    /// <summary>
    /// The program registers Build under this name, and a scene is asked for by it, so a change
    /// here changes what must be typed to open the bench.
    /// </summary>
    public const string Name = "RenderCheck";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 7f, -14f);
        // The aim depends on where the camera stands, so the position is set first.
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 300f;
        // SceneRenderer clears the view to this colour and also hands it to the lit shaders
        // together with the fog density, so it affects more than the empty background.
        camera.BackgroundColor = new Rgba(0.025f, 0.055f, 0.085f);

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.LightDirection = Vector3.Normalize(new Vector3(0.5f, -0.5f, -0.7f));
        lighting.LightColor = new Rgba(0.55f, 0.66f, 0.88f);
        lighting.LightIntensity = 0.9f;
        lighting.AmbientColor = new Rgba(0.13f, 0.16f, 0.23f);
        lighting.FogDensity = 0.012f;

        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 3f, 4f);
        var light = lamp.AddComponent<PointLight>();
        light.Color = new Rgba(1f, 0.78f, 0.42f);
        // SceneRenderer multiplies colour by intensity, so the lamp reaches the shaders as (1.6,
        // 1.248, 0.672). It passes over a point light whose range is zero or less.
        light.Intensity = 1.6f;
        light.Range = 18f;

        var sea = new GameObject("Water");
        var seaRenderer = sea.AddComponent<MeshRenderer>();
        seaRenderer.Mesh = new MeshBuilder().AddGrid(160f, 160f, 120, 120, new Rgba(0.035f, 0.15f, 0.17f)).ToMesh("Water");
        seaRenderer.Material = new Material(ShaderKind.Water, "Water");
        // These two replace the values SceneRenderer falls back on for water, 0.55 and 48.
        seaRenderer.Material.SetFloat("_Specular", 0.35f);
        seaRenderer.Material.SetFloat("_Shininess", 40f);
        sea.AddComponent<CheckWaves>();

        // The two arrays are read in step, one entry per sphere, and must stay equally long: three
        // stages of burning without dissolving, then two of dissolving without burning.
        float[] burnt = [0f, 0.5f, 1f, 0f, 0f];
        float[] dissolve = [0f, 0f, 0f, 0.35f, 0.7f];
        for (int i = 0; i < burnt.Length; i++)
        {
            var body = new GameObject($"Character {i}");
            // The five spheres stand in a row at x = -6, -3, 0, 3 and 6.
            body.Transform.Position = new Vector3(-6f + i * 3f, 1.6f, 2f);
            var r = body.AddComponent<MeshRenderer>();
            r.Mesh = new MeshBuilder().AddSphere(1f, 20, 14, new Rgba(0.75f, 0.62f, 0.5f)).ToMesh("Body");
            // Burning and dissolving are stored on the material, so each sphere needs one of its
            // own to show a different stage.
            r.Material = new Material(ShaderKind.Character, "Character");
            r.Material.SetFloat("_BurntAmount", burnt[i]);
            r.Material.SetFloat("_DissolveAmount", dissolve[i]);
        }

        var fire = new GameObject("Fire");
        fire.Transform.Position = new Vector3(-3f, 0.2f, -2f);
        var flames = fire.AddComponent<ParticleSystem>();
        flames.SimulationSpace = SimulationSpace.World;
        flames.EmissionRate = 120f;
        flames.StartLifetime = new FloatRange(0.6f, 1.2f);
        flames.StartSpeed = new FloatRange(1.5f, 3f);
        flames.StartSize = new FloatRange(0.4f, 0.9f);
        flames.StartColor = new Rgba(1f, 0.45f, 0.12f, 0.8f);
        flames.Shape.Angle = 12f;
        flames.ColorOverLifetime.Enabled = true;
        flames.SizeOverLifetime.Enabled = true;
        flames.SizeOverLifetime.End = 0.2f;

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(4f, 3f, 6f);
        var swarm = sparks.AddComponent<ParticleSystem>();
        // In local space the particles follow their object, so Spin turns the whole swarm; the
        // fire above uses world space instead.
        swarm.SimulationSpace = SimulationSpace.Local;
        swarm.EmissionRate = 60f;
        swarm.StartLifetime = 2f;
        swarm.StartSpeed = 1.2f;
        swarm.StartSize = 0.35f;
        swarm.StartColor = new Rgba(0.5f, 0.85f, 1f, 0.9f);
        swarm.Shape.Kind = ShapeKind.Sphere;
        swarm.Shape.Radius = 0.3f;
        swarm.ColorOverLifetime.Enabled = true;
        sparks.AddComponent<Spin>();

        var flag = new GameObject("Flag");
        flag.Transform.Position = new Vector3(7.5f, 1f, 3f);
        // The renderer is added before WavingFlag, which looks it up in its OnCreate. The mesh
        // starts without vertices and is filled by that component's updates.
        var flagRenderer = flag.AddComponent<MeshRenderer>();
        flagRenderer.Material = new Material(ShaderKind.Lit, "Flag") { Color = new Rgba(0.72f, 0.13f, 0.1f) };
        flagRenderer.Mesh = new Mesh("Flag") { IsDynamic = true };
        flag.AddComponent<WavingFlag>();

        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(0f, 3.6f, 2f);
        var text = label.AddComponent<WorldText>();
        text.Text = "Ahoy, keeper!";
        // The size is in world units, and SceneRenderer turns it into pixels by depth: about 16.2
        // units from this camera, 0.7 becomes a line some 33 pixels high in a view 720 high.
        text.Size = 0.7f;
        text.Color = new Rgba(1f, 0.92f, 0.75f);
    }

    /// <summary>Two radial and two linear waves, and the clock that moves them.</summary>
    private sealed class CheckWaves : Component
    {
        private readonly Vector4[] vectors = new Vector4[4];

        protected override void OnCreate()
        {
            // There are four slots per kind of wave, and the last two have amplitude 0, which
            // leaves two waves of each kind.
            Set(WaveShaderNames.RadialFloats, [0.25f, 0.12f, 0f, 0f], [0.9f, 1.7f, 1f, 1f], [0.6f, 0.4f, 0f, 0f], [1.4f, 2.1f, 0f, 0f]);
            vectors[0] = new Vector4(-20f, 30f, 0f, 0f);
            vectors[1] = new Vector4(25f, 10f, 0f, 0f);
            ShaderGlobals.SetVectorArray(WaveShaderNames.RadialPoint, vectors);
            Set(WaveShaderNames.LinearFloats, [0.18f, 0.08f, 0f, 0f], [0.5f, 1.3f, 1f, 1f], [0.7f, 0.5f, 0f, 0f], [0.9f, 1.8f, 0f, 0f]);
            // Normalising gives directions of length 1, here about (0.93, 0.37) and, below,
            // (-0.29, 0.96). Slots 2 and 3 of the array stay zero.
            vectors[0] = new Vector4(Vector2.Normalize(new Vector2(1f, 0.4f)), 0f, 0f);
            vectors[1] = new Vector4(Vector2.Normalize(new Vector2(-0.3f, 1f)), 0f, 0f);
            ShaderGlobals.SetVectorArray(WaveShaderNames.LinearDirection, vectors);
        }

        /// <summary>
        /// The names are taken by position, so the list must hold amplitude, frequency, steepness
        /// and speed in that order.
        /// </summary>
        private static void Set(IReadOnlyList<string> names, float[] amplitude, float[] frequency, float[] steepness, float[] speed)
        {
            ShaderGlobals.SetFloatArray(names[0], amplitude);
            ShaderGlobals.SetFloatArray(names[1], frequency);
            ShaderGlobals.SetFloatArray(names[2], steepness);
            ShaderGlobals.SetFloatArray(names[3], speed);
        }

        protected override void OnUpdate() => ShaderGlobals.SetFloat(WaveShaderNames.Phase, Time.Now);

        /// <summary>
        /// The globals belong to no scene, so without this the waves set here would still be there
        /// after the bench is gone.
        /// </summary>
        protected override void OnDestroy() => ShaderGlobals.Clear();
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// The angle is in radians and scaled by the frame time, so the speed does not depend on
        /// the frame rate: 1.5 a second is a full turn in about 4.2 seconds.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f * Time.Delta);
    }

    /// <summary>A 10×20 sheet (200 vertices) rebuilt every frame: the dynamic-mesh path, seen.</summary>
    private sealed class WavingFlag : Component
    {
        private const int Columns = 10, Rows = 20;
        private readonly Vector3[] vertices = new Vector3[Columns * Rows];
        /// <summary>
        /// Each cell between neighbouring vertices takes two triangles of three indices: 9 * 19 * 6
        /// = 1026.
        /// </summary>
        private readonly int[] triangles = new int[(Columns - 1) * (Rows - 1) * 6];
        private MeshRenderer? flagRenderer;

        protected override void OnCreate()
        {
            flagRenderer = GetComponent<MeshRenderer>();
            int t = 0;
            for (int r = 0; r + 1 < Rows; r++)
            for (int c = 0; c + 1 < Columns; c++)
            {
                // Vertices are numbered row by row, so a + Columns is the one directly above a.
                // The first cell gives 0, 10, 1 and 1, 10, 11; both triangles wind the same way,
                // so they face the same side.
                int a = r * Columns + c;
                triangles[t++] = a; triangles[t++] = a + Columns; triangles[t++] = a + 1;
                triangles[t++] = a + 1; triangles[t++] = a + Columns; triangles[t++] = a + Columns + 1;
            }
        }

        protected override void OnUpdate()
        {
            if (flagRenderer?.Mesh is not { } mesh) return;
            float time = Time.Now;
            for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                float x = c * 0.25f;
                // The swing grows with x, from 0 at the fixed edge to 0.25 * 2.25 = 0.5625 at the
                // free one. Subtracting the time sends the ripple towards the free edge at 4 / 2.5
                // = 1.6 units a second.
                vertices[r * Columns + c] = new Vector3(x, r * 0.12f, 0.25f * x * MathF.Sin(x * 2.5f - time * 4f));
            }
            mesh.SetVertices(vertices);
            mesh.SetTriangles(triangles);
            // Normals come last because they are worked out from the vertices and triangles just
            // set; left alone, they would light the flag by an earlier shape.
            mesh.RecalculateNormals();
        }
    }
}
