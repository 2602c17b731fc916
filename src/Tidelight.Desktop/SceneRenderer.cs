using System.Numerics;
using Raylib_cs;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using EngineCamera = Tidelight.Engine.Rendering.Camera;
using EngineMesh = Tidelight.Engine.Rendering.Mesh;

namespace Tidelight.Desktop;

/// <summary>
/// Draws a world with raylib: every enabled camera into its viewport (opaque and water surfaces, then additive ones),
/// then the UI on top. This is the one place where the game's left-handed frame meets OpenGL's right-handed one.
/// </summary>
internal sealed class SceneRenderer : IRenderer, IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));

    /// <summary>Mirrors z: left-handed world and camera space become right-handed, as OpenGL expects.</summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly GpuMeshCache meshes = new();
    private readonly ShaderProgram lit;
    private readonly ShaderProgram additive;
    private readonly ShaderProgram water;
    private readonly ShaderProgram character;
    private readonly ShaderProgram particleProgram;
    private readonly ShaderProgram[] litPrograms;

    // The same programs for many copies of a mesh in one draw call; null when the driver cannot, or instancing is off.
    private readonly ShaderProgram? litInstanced, characterInstanced, additiveInstanced;
    private readonly int[] viewProjectionAt = new int[3];
    private readonly InstanceBatcher batcher = new();
    private readonly WaveUniforms waves;
    private readonly ParticleBatch particles;
    private readonly FontSet fonts;
    private readonly int burntAmount, dissolveAmount;
    private readonly UiPainter ui;
    private readonly List<EngineCamera> cameras = [];
    private readonly List<UiDrawCommand> uiCommands = [];
    private readonly Vector3[] pointPositions = new Vector3[PointLight.MaximumDrawn];
    private readonly Vector3[] pointColors = new Vector3[PointLight.MaximumDrawn];
    private readonly float[] pointRanges = new float[PointLight.MaximumDrawn];
    private string? capturePath;

    /// <param name="instancing">Draw repeated meshes as instances when the driver can; false draws every mesh on its own.</param>
    public SceneRenderer(FontSet fonts, bool instancing = true)
    {
        var version = Rlgl.GetVersion();
        bool modernGl = version is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        if (!modernGl) Log.Error($"The graphics driver offers {version}, not OpenGL 3.3: the scene is drawn unlit");
        lit = new ShaderProgram("lit", Shaders.LitVertex, Shaders.LitFragment, modernGl);
        additive = new ShaderProgram("additive", Shaders.LitVertex, Shaders.AdditiveFragment, modernGl);
        water = new ShaderProgram("water", Shaders.WaterVertex, Shaders.WaterFragment, modernGl);
        character = new ShaderProgram("character", Shaders.LitVertex, Shaders.CharacterFragment, modernGl);
        particleProgram = new ShaderProgram("particles", Shaders.ParticleVertex, Shaders.ParticleFragment, modernGl);
        if (instancing && modernGl)
        {
            litInstanced = new ShaderProgram("lit, instanced", Shaders.InstancedVertex, Shaders.Instanced(Shaders.LitFragment), true);
            characterInstanced = new ShaderProgram("character, instanced", Shaders.InstancedVertex, Shaders.Instanced(Shaders.CharacterFragment), true);
            additiveInstanced = new ShaderProgram("additive, instanced", Shaders.InstancedVertex, Shaders.Instanced(Shaders.AdditiveFragment), true);
            if (litInstanced.IsFallback || characterInstanced.IsFallback || additiveInstanced.IsFallback)
            {
                Log.Warning("The instanced shaders could not be built; every mesh is drawn on its own");
                litInstanced.Dispose();
                characterInstanced.Dispose();
                additiveInstanced.Dispose();
                litInstanced = characterInstanced = additiveInstanced = null;
            }
            else
            {
                viewProjectionAt[0] = litInstanced.Location("viewProjection");
                viewProjectionAt[1] = characterInstanced.Location("viewProjection");
                viewProjectionAt[2] = additiveInstanced.Location("viewProjection");
            }
        }
        Instancing = litInstanced is not null;
        litPrograms = Instancing ? [lit, water, character, litInstanced!, characterInstanced!] : [lit, water, character];
        waves = new WaveUniforms(water);
        burntAmount = character.Location("burntAmount");
        dissolveAmount = character.Location("dissolveAmount");
        particles = new ParticleBatch(particleProgram);
        this.fonts = fonts;
        ui = new UiPainter(fonts);
    }

    /// <summary>Paint the UI after the scene; the canvas registers here.</summary>
    public List<IUiDrawSource> UiSources { get; } = [];

    /// <summary>Saves the next frame drawn to <paramref name="path"/>; its folder must exist.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    /// <summary>Whether the last asked-for picture was saved, as of the frame that took it.</summary>
    public bool CaptureSaved { get; private set; }

    /// <summary>Called between the long stretches of a frame's drawing, e.g. to read the input devices again.</summary>
    public Action? BetweenPasses { get; set; }

    /// <summary>When the last frame had been built and was handed to the driver (before the buffer swap).</summary>
    public long CpuDoneTimestamp { get; private set; }

    /// <summary>The game's thread's own CPU time (<see cref="ThreadClock"/>) at <see cref="CpuDoneTimestamp"/>, when the frame figures track it.</summary>
    public long CpuDoneThreadTime { get; private set; }

    /// <summary>Stopwatch ticks spent inside the driver's draw calls this frame (with a software renderer, where the vertex work happens).</summary>
    public long DriverTicks => DriverClock.Ticks;

    /// <summary>Meshes drawn and meshes skipped as outside the view, over all cameras, this frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public int CulledLastFrame { get; private set; }

    /// <summary>Draw calls for the scene's meshes and particles this frame, over all cameras (the UI's batches not counted).</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Whether repeated meshes are drawn as instances of one draw call.</summary>
    public bool Instancing { get; }

    private readonly DrawList drawList = new();

    /// <summary>A material's named floats as the shaders take them, re-read only when the material changes.</summary>
    private sealed class Surface
    {
        public int Version = -1;
        public ShaderKind Kind;
        public float Specular, Shininess, Softness, Burnt, Dissolve;
    }

    private static Surface SurfaceOf(Tidelight.Engine.Rendering.Material material)
    {
        if (material.BackendHandle is not Surface surface) material.BackendHandle = surface = new Surface();
        if (surface.Version != material.Version || surface.Kind != material.Shader)
        {
            surface.Kind = material.Shader;
            bool isWater = material.Shader == ShaderKind.Water;
            surface.Specular = material.GetFloat("_Specular", isWater ? 0.55f : 0.06f);
            surface.Shininess = material.GetFloat("_Shininess", isWater ? 48f : 16f);
            surface.Softness = material.GetFloat("_Softness");
            surface.Burnt = material.GetFloat("_BurntAmount");
            surface.Dissolve = material.GetFloat("_DissolveAmount");
            surface.Version = material.Version;
        }
        return surface;
    }

    // What the character program last received; NaN so the first draw always sends.
    private float lastBurnt = float.NaN, lastDissolve = float.NaN;

    public void Render(GameWorld world)
    {
        DriverClock.Reset();
        DrawnLastFrame = CulledLastFrame = plainDraws = 0;
        batcher.BeginFrame();
        particles.BeginFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var registry = RenderRegistry.Of(world);
        var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        float scale = UiSystem.Of(world).TextScale;
        labelScale = scale > 0f ? scale : 1f;

        cameras.Clear();
        // Index loops throughout: foreach over the registry's read-only lists would box an enumerator each time.
        var all = registry.Cameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) cameras.Add(all[i]);
        // Stable by depth: cameras of equal depth keep the order they were enabled in.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
        SetFrameLighting(registry);
        // The world ages the debug lines at its end of frame, after every camera has drawn them.
        foreach (var camera in cameras)
        {
            DrawCamera(camera, registry, screen);
            BetweenPasses?.Invoke();
        }

        uiCommands.Clear();
        foreach (var source in UiSources)
        {
            try
            {
                source.CollectDrawCommands(uiCommands);
            }
            catch (Exception e)
            {
                Log.Exception(e, source);
            }
        }
        // Text and shapes go straight to the driver; the commands were gathered above.
        long painting = DriverClock.Start();
        ui.Paint(uiCommands);
        DrawCurtain(world.Scenes.Curtain, screen);
        DriverClock.Stop(painting);

        if (capturePath is { } path)
        {
            capturePath = null;
            FlushBatch();
            CaptureSaved = SaveScreen(path);
        }
        BetweenPasses?.Invoke();
        DrawCallsLastFrame = plainDraws + batcher.DrawCalls + particles.DrawCalls;
        registry.DrawCallsLastFrame = DrawCallsLastFrame;
        CpuDoneTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        if (DriverClock.TrackThreadTime) CpuDoneThreadTime = ThreadClock.Now();
        Raylib.EndDrawing();
        meshes.EndFrame();
    }

    /// <summary>The cover a level loads behind, over everything else.</summary>
    private static void DrawCurtain(SceneCurtain curtain, Vector2 screen)
    {
        float cover = curtain.Cover;
        if (cover <= 0f) return;
        var c = curtain.Color;
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(cover)));
    }

    private static void FlushBatch()
    {
        long driver = DriverClock.Start();
        Rlgl.DrawRenderBatchActive();
        DriverClock.Stop(driver);
    }

    private void SetFrameLighting(RenderRegistry registry)
    {
        var settings = registry.Lighting;
        var direction = settings is null ? DefaultLightDirection : SafeNormalize(settings.LightDirection);
        var color = settings is null ? Vector3.One : ToVector3(settings.LightColor) * settings.LightIntensity;
        var ambient = settings is null ? new Vector3(0.25f) : ToVector3(settings.AmbientColor);
        foreach (var program in litPrograms) program.SetLight(direction, color, ambient);
        waves.Apply();

        int count = 0;
        var lights = registry.PointLights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (count == PointLight.MaximumDrawn) break;
            if (!light.IsActiveAndEnabled || light.Range <= 0f) continue;
            pointPositions[count] = light.Transform.Position;
            pointColors[count] = ToVector3(light.Color) * light.Intensity;
            pointRanges[count] = light.Range;
            count++;
        }
        foreach (var program in litPrograms) program.SetPointLights(count, pointPositions, pointColors, pointRanges);
    }

    private void DrawCamera(EngineCamera camera, RenderRegistry registry, Vector2 screen)
    {
        var rect = camera.Rect.Clamped();
        int x = (int)MathF.Round(rect.X * screen.X), y = (int)MathF.Round(rect.Y * screen.Y);
        int w = (int)MathF.Round(rect.Width * screen.X), h = (int)MathF.Round(rect.Height * screen.Y);
        if (w <= 0 || h <= 0) return;

        FlushBatch();
        // OpenGL's viewport and scissor count from the bottom-left corner, like the camera rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.Viewport(x, y, w, h);
        var clear = camera.BackgroundColor;
        Rlgl.ClearColor(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), 255);
        Rlgl.ClearScreenBuffers();

        float near = Math.Max(1e-3f, camera.NearClipPlane);
        float far = Math.Max(near + 1e-3f, camera.FarClipPlane);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        // raylib's matrices are the transposes of System.Numerics' row-vector ones.
        var view = Matrix4x4.Transpose(camera.WorldToCameraMatrix * MirrorZ);
        double projectionAspect = camera.Aspect > 0f ? camera.Aspect : (double)w / h;
        var shift = camera.PictureShift;
        Matrix4x4 projection;
        if (shift == Vector2.Zero)
        {
            projection = Raymath.MatrixPerspective(fov, projectionAspect, near, far);
        }
        else
        {
            // The same view volume with its window on the near plane slid the other way, so the picture moves by the shift.
            double top = near * Math.Tan(fov * 0.5), right = top * projectionAspect;
            double dx = 2.0 * right * shift.X, dy = 2.0 * top * shift.Y;
            projection = Raymath.MatrixFrustum(-right - dx, right - dx, -top - dy, top - dy, near, far);
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();

        var settings = registry.Lighting;
        float fogDensity = settings?.FogDensity ?? 0f;
        var eye = camera.Transform.Position;
        foreach (var program in litPrograms) program.SetView(eye, ToVector3(clear), fogDensity);
        additive.SetView(eye, ToVector3(clear), fogDensity);
        if (Instancing)
        {
            additiveInstanced!.SetView(eye, ToVector3(clear), fogDensity);
            var viewProjection = Raymath.MatrixMultiply(view, projection);
            litInstanced!.SetMatrix(viewProjectionAt[0], viewProjection);
            characterInstanced!.SetMatrix(viewProjectionAt[1], viewProjection);
            additiveInstanced.SetMatrix(viewProjectionAt[2], viewProjection);
        }

        float aspect = camera.Aspect > 0f ? camera.Aspect : (float)w / h;
        drawList.Build(registry, camera, aspect);
        CulledLastFrame += drawList.Culled;

        // The sea first, then the light lying on it over every crest, then what stands in the water, which covers that
        // light where it is nearer; opaque before the additive pass, which is depth-tested against it without writing depth.
        DrawItems(drawList.Opaque, water: true);
        if (drawList.OnWaterCount > 0)
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(BlendMode.Additive);
            DrawItems(drawList.OnWater);
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }
        DrawItems(drawList.Opaque, water: false);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawItems(drawList.Additive);
        particles.Draw(registry, camera.CullingMask, eye, camera.Transform.Right, camera.Transform.Up, fogDensity);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        DrawDebugLines();

        FlushBatch();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, (int)screen.X, (int)screen.Y);
        // Labels go over the scene but stay inside the camera's rectangle; the scissor is still set to it.
        DrawTexts(camera, registry, screen, x, y, w, h, fov);
        FlushBatch();
        Rlgl.DisableScissorTest();
    }

    private void DrawTexts(EngineCamera camera, RenderRegistry registry, Vector2 screen, int x, int y, int w, int h, float fov)
    {
        if (registry.Texts.Count == 0) return;
        var toCamera = camera.WorldToCameraMatrix;
        float tanHalf = MathF.Tan(fov / 2f);
        float aspect = (float)w / h;
        float top = screen.Y - (y + h);
        var texts = registry.Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (!text.Visible || !text.IsActiveAndEnabled || string.IsNullOrEmpty(text.Text) || text.Color.A <= 0f) continue;
            if ((camera.CullingMask & (1 << text.GameObject.Layer)) == 0) continue;
            var p = Vector3.Transform(text.Transform.Position, toCamera);
            if (p.Z <= camera.NearClipPlane || p.Z >= camera.FarClipPlane) continue;
            float lineHeight = text.Size / (2f * p.Z * tanHalf) * h * labelScale;
            if (lineHeight < 2f) continue;
            var anchor = new Vector2(x + (1f + p.X / (p.Z * tanHalf * aspect)) * w / 2f + camera.PictureShift.X * w,
                top + (1f - p.Y / (p.Z * tanHalf)) * h / 2f - camera.PictureShift.Y * h);
            var size = Raylib.MeasureTextEx(fonts.Font, text.Text, lineHeight, 0f);
            float pad = PlatePadding(lineHeight);
            float left = text.Align switch
            {
                Engine.UI.TextAlign.Left => anchor.X,
                Engine.UI.TextAlign.Right => anchor.X - size.X,
                _ => anchor.X - size.X / 2f,
            };
            // The plate is kept inside with the text, so neither is cut at the edge.
            left = KeptInside(left - pad, size.X + 2f * pad, anchor.X, x, w) + pad;
            var c = text.Color;
            // A dark plate behind every label, so it reads over the white tower and the lamp's glow as well as the sea.
            var plate = LabelPlate.WithAlpha(LabelPlate.A * Math.Clamp(c.A, 0f, 1f));
            Raylib.DrawRectangleRounded(new Rectangle(left - pad, anchor.Y - size.Y / 2f - pad * 0.5f, size.X + 2f * pad, size.Y + pad),
                0.35f, 6, new Color(ToByte(plate.R), ToByte(plate.G), ToByte(plate.B), ToByte(plate.A)));
            Raylib.DrawTextEx(fonts.Font, text.Text, new Vector2(left, anchor.Y - size.Y / 2f), lineHeight, 0f,
                new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A)));
        }
    }

    /// <summary>The players' text size, read from the world each frame: world labels grow with it as the canvas texts do.</summary>
    private float labelScale = 1f;

    /// <summary>
    /// The plate behind a world label: dark and mostly opaque, so a light label keeps its contrast even over white (the
    /// label's own fade is applied to it as well).
    /// </summary>
    internal static readonly Rgba LabelPlate = new(0.03f, 0.04f, 0.07f, 0.8f);

    /// <summary>Pixels the plate reaches beyond a label's text on each side.</summary>
    internal static float PlatePadding(float lineHeight) => MathF.Max(3f, lineHeight * 0.25f);

    /// <summary>Pixels a label keeps from the sides of its camera's rectangle when it is moved in.</summary>
    internal const float LabelMargin = 4f;

    /// <summary>
    /// Where a label <paramref name="width"/> wide that would start at <paramref name="left"/> starts instead so that it
    /// stays whole inside its camera's rectangle (<paramref name="x"/>, <paramref name="w"/> wide), as long as what it
    /// labels (at <paramref name="anchorX"/>) is inside it: a name over a figure at the edge of a split screen's half is
    /// moved in rather than cut. A label wider than the rectangle is centred in it; one whose thing is out of it stays put.
    /// </summary>
    internal static float KeptInside(float left, float width, float anchorX, float x, float w)
    {
        if (anchorX < x || anchorX > x + w) return left;
        if (width >= w - 2f * LabelMargin) return x + (w - width) / 2f;
        return Math.Clamp(left, x + LabelMargin, x + w - LabelMargin - width);
    }

    private void DrawItems(ReadOnlySpan<DrawItem> items)
    {
        for (int i = 0; i < items.Length; i++) Submit(items[i]);
        batcher.Flush();
    }

    private void DrawItems(ReadOnlySpan<DrawItem> items, bool water)
    {
        for (int i = 0; i < items.Length; i++)
            if ((items[i].Material.Shader == ShaderKind.Water) == water) Submit(items[i]);
        batcher.Flush();
    }

    private int plainDraws;

    /// <summary>Hands an item to the batcher, or draws it at once when instancing is off or its program has no instanced form (the sea).</summary>
    private void Submit(in DrawItem item)
    {
        var material = item.Material;
        if (!Instancing || material.Shader == ShaderKind.Water)
        {
            Draw(item);
            return;
        }
        if (!meshes.TryGet(item.Mesh, out var gpu)) return;
        var program = material.Shader switch
        {
            ShaderKind.UnlitAdditive or ShaderKind.LightOnWater => additiveInstanced!,
            ShaderKind.Character => characterInstanced!,
            _ => litInstanced!,
        };
        var surface = SurfaceOf(material);
        var c = material.Color;
        batcher.Add(program, gpu, item.LocalToWorld, new Vector4(c.R, c.G, c.B, c.A), ToVector3(material.Emission), surface.Burnt, surface.Dissolve,
            surface.Specular, surface.Shininess, surface.Softness);
        DrawnLastFrame++;
    }

    private void Draw(in DrawItem item)
    {
        var mesh = item.Mesh;
        var material = item.Material;
        if (!meshes.TryGet(mesh, out var gpu)) return;

        var program = material.Shader switch
        {
            ShaderKind.UnlitAdditive or ShaderKind.LightOnWater => additive,
            ShaderKind.Water => water,
            ShaderKind.Character => character,
            _ => lit,
        };
        var surface = SurfaceOf(material);
        if (program == character)
        {
            program.SetFloatIfChanged(burntAmount, surface.Burnt, ref lastBurnt);
            program.SetFloatIfChanged(dissolveAmount, surface.Dissolve, ref lastDissolve);
        }
        var c = material.Color;
        program.SetSurface(new Vector4(c.R, c.G, c.B, c.A), ToVector3(material.Emission), surface.Specular, surface.Shininess, surface.Softness);
        long before = DriverClock.Start();
        Raylib.DrawMesh(gpu, program.Material, Matrix4x4.Transpose(item.LocalToWorld));
        DriverClock.Stop(before);
        DrawnLastFrame++;
        plainDraws++;
    }

    // The lines are in world coordinates like the meshes' vertices, so the view matrix mirrors them the same way.
    private static void DrawDebugLines()
    {
        var lines = DebugLines.Lines;
        if (lines.Count == 0) return;
        FlushBatch();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var c = line.Colour;
            Raylib.DrawLine3D(line.From, line.To, new Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A)));
        }
        FlushBatch();
    }

    private static bool SaveScreen(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full) && File.Exists(full);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error($"Could not save the screenshot to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : DefaultLightDirection;

    private static Vector3 ToVector3(Rgba c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        meshes.Dispose();
        batcher.Dispose();
        litInstanced?.Dispose();
        characterInstanced?.Dispose();
        additiveInstanced?.Dispose();
        particles.Dispose();
        lit.Dispose();
        additive.Dispose();
        water.Dispose();
        character.Dispose();
        particleProgram.Dispose();
    }
}
