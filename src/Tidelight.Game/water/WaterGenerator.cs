using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Water;

/// <summary>
/// The sea of a level: the radial and linear waves the surface shader sums up every frame, the wave clock it
/// runs on, and the flat grid it lifts. Floating things evaluate the same sum on the CPU
/// (<see cref="WaveDisplacement"/>, <see cref="WaveNormal"/>) so they ride on the water that is drawn.
/// </summary>
public sealed class WaterGenerator : Component
{
    public const int DefaultWaveCount = 4;

    /// <summary>The scene's water generator.</summary>
    public static WaterGenerator? Instance;

    // Which run Instance was set in: a generator left behind in a finished world (a test's, say) is as gone as a destroyed one.
    private static GameWorld? instanceWorld;

    public float width;
    public float height;
    public int horizontalCells;
    public int verticalCells;
    public Mesh? mesh;
    public Vector3[]? vertices;
    public RadialWaveParameters[] radialWaveParameters = new RadialWaveParameters[DefaultWaveCount];
    public LinearWaveParameters[] linearWaveParameters = new LinearWaveParameters[DefaultWaveCount];

    /// <summary>The wave time last handed to the shader, in seconds.</summary>
    public float time;

    private MeshRenderer? meshHolder;
    private float[] radialAmplitude = [];
    private float[] radialFrequency = [];
    private float[] radialSteepness = [];
    private float[] radialSpeed = [];
    private Vector4[] radialPoint = [];
    private float[] linearAmplitude = [];
    private float[] linearFrequency = [];
    private float[] linearSteepness = [];
    private float[] linearSpeed = [];
    private Vector4[] linearDirection = [];

    protected override void OnCreate()
    {
        if (Instance == null || instanceWorld != World)
        {
            Instance = this;
            instanceWorld = World;
        }
        else
        {
            Log.Error("More than one water generators in scene! Blame Vennik", this);
        }
        meshHolder = GetComponent<MeshRenderer>();
        ApplyShaderValues();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        instanceWorld = null;
    }

    protected override void OnUpdate()
    {
        time = Time.Now;
        ApplyPhaseValue();
    }

    /// <summary>Hands every wave's values and the wave time to the surface shader.</summary>
    public void ApplyShaderValues()
    {
        var radial = radialWaveParameters ?? [];
        var linear = linearWaveParameters ?? [];
        radialAmplitude = new float[radial.Length];
        radialFrequency = new float[radial.Length];
        radialSteepness = new float[radial.Length];
        radialSpeed = new float[radial.Length];
        radialPoint = new Vector4[radial.Length];
        for (int i = 0; i < radial.Length; i++)
        {
            ref readonly var w = ref radial[i];
            if (!w.enabled) continue;
            radialAmplitude[i] = w.amplitude;
            radialFrequency[i] = w.frequency;
            radialSteepness[i] = w.q;
            radialSpeed[i] = w.phase;
            radialPoint[i] = new Vector4(w.originPoint.X, w.originPoint.Y, 0f, 0f);
        }
        linearAmplitude = new float[linear.Length];
        linearFrequency = new float[linear.Length];
        linearSteepness = new float[linear.Length];
        linearSpeed = new float[linear.Length];
        linearDirection = new Vector4[linear.Length];
        for (int i = 0; i < linear.Length; i++)
        {
            ref readonly var w = ref linear[i];
            if (!w.enabled) continue;
            linearAmplitude[i] = w.amplitude;
            linearFrequency[i] = w.frequency;
            linearSteepness[i] = w.q;
            linearSpeed[i] = w.phase;
            linearDirection[i] = new Vector4(w.normalizedDirection.X, w.normalizedDirection.Y, 0f, 0f);
        }
        ShaderGlobals.SetFloatArray(WaveShaderNames.RadialAmplitude, radialAmplitude);
        ShaderGlobals.SetFloatArray(WaveShaderNames.RadialFrequency, radialFrequency);
        ShaderGlobals.SetFloatArray(WaveShaderNames.RadialSteepness, radialSteepness);
        ShaderGlobals.SetFloatArray(WaveShaderNames.RadialSpeed, radialSpeed);
        ShaderGlobals.SetVectorArray(WaveShaderNames.RadialPoint, radialPoint);
        ShaderGlobals.SetFloatArray(WaveShaderNames.LinearAmplitude, linearAmplitude);
        ShaderGlobals.SetFloatArray(WaveShaderNames.LinearFrequency, linearFrequency);
        ShaderGlobals.SetFloatArray(WaveShaderNames.LinearSteepness, linearSteepness);
        ShaderGlobals.SetFloatArray(WaveShaderNames.LinearSpeed, linearSpeed);
        ShaderGlobals.SetVectorArray(WaveShaderNames.LinearDirection, linearDirection);
        ShaderGlobals.SetFloat(WaveShaderNames.Phase, time);
    }

    /// <summary>Moves the shader's wave clock to <see cref="time"/>.</summary>
    public void ApplyPhaseValue() => ShaderGlobals.SetFloat(WaveShaderNames.Phase, time);

    /// <summary>Flattens the drawn water; things floating on it keep following the waves.</summary>
    public void KillShader()
    {
        ShaderGlobals.SetFloatArray(WaveShaderNames.RadialAmplitude, new float[(radialWaveParameters ?? []).Length]);
        ShaderGlobals.SetFloatArray(WaveShaderNames.LinearAmplitude, new float[(linearWaveParameters ?? []).Length]);
    }

    /// <summary>
    /// Recomputes every enabled wave's frequency, q, phase (and a linear wave's unit direction) from the designer's
    /// settings, as the authoring tool does after an edit. Disabled waves keep what they hold.
    /// </summary>
    public void ComputeDerivedValues()
    {
        var radial = radialWaveParameters ?? [];
        for (int i = 0; i < radial.Length; i++)
            if (radial[i].enabled && !radial[i].ComputeDerivedValues()) WarnUnusable("Radial", i);
        var linear = linearWaveParameters ?? [];
        for (int i = 0; i < linear.Length; i++)
            if (linear[i].enabled && !linear[i].ComputeDerivedValues()) WarnUnusable("Linear", i);
    }

    private void WarnUnusable(string kind, int index) =>
        Log.Warning($"{kind} wave {index} has a zero wave length, amplitude or direction; what cannot be computed is set to 0", this);

    /// <summary>
    /// Builds the flat grid of <see cref="horizontalCells"/> by <see cref="verticalCells"/> cells over
    /// <see cref="width"/> by <see cref="height"/>, names it "Water" and hands it to the object's renderer.
    /// </summary>
    public void GenerateWaterMesh()
    {
        int h = horizontalCells, v = verticalCells;
        // Without a cell each way every vertex and texture coordinate would be a division by zero.
        if (h < 1 || v < 1)
        {
            Log.Error($"The water grid needs at least one cell each way, not {h} by {v}; the mesh is left as it was", this);
            return;
        }
        meshHolder ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var built = Grid(width, height, h, v);
        built.Name = "Water";
        mesh = built;
        vertices = built.Vertices;
        meshHolder.Mesh = built;
    }

    /// <summary>A flat grid of <paramref name="h"/> by <paramref name="v"/> cells over <paramref name="width"/> by <paramref name="height"/>, from the local origin.</summary>
    public static Mesh Grid(float width, float height, int h, int v)
    {
        var built = new Mesh();
        var positions = new Vector3[(h + 1) * (v + 1)];
        var uv = new Vector2[positions.Length];
        var normals = new Vector3[positions.Length];
        for (int r = 0; r <= v; r++)
        {
            for (int c = 0; c <= h; c++)
            {
                int index = r * (h + 1) + c;
                positions[index] = new Vector3(c * width / h, 0f, r * height / v);
                uv[index] = new Vector2((float)(h - c) / h, (float)(v - r) / v);
                normals[index] = Vector3.UnitY;
            }
        }
        var triangles = new int[h * v * 6];
        int t = 0;
        for (int r = 0; r < v; r++)
        {
            for (int c = 0; c < h; c++)
            {
                int a = r * (h + 1) + c, b = (r + 1) * (h + 1) + c;
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = a + 1;
                triangles[t++] = b;
                triangles[t++] = b + 1;
                triangles[t++] = a + 1;
            }
        }
        built.Vertices = positions;
        built.Triangles = triangles;
        built.Uv = uv;
        built.Normals = normals;
        return built;
    }

    /// <summary>
    /// How far the waves carry the grid point at world (x, z) = <paramref name="p"/> at <paramref name="t"/> seconds of
    /// wave time: the sum over the enabled radial waves, then the enabled linear ones.
    /// </summary>
    public static Vector3 WaveDisplacement(ReadOnlySpan<RadialWaveParameters> radial, ReadOnlySpan<LinearWaveParameters> linear, Vector2 p, float t)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < radial.Length; i++)
        {
            ref readonly var w = ref radial[i];
            if (!w.enabled) continue;
            var d = RadialDirection(w.originPoint, p);
            sum += Displacement(d, w.frequency, w.q, w.amplitude, w.phase, p, t);
        }
        for (int i = 0; i < linear.Length; i++)
        {
            ref readonly var w = ref linear[i];
            if (!w.enabled) continue;
            sum += Displacement(w.normalizedDirection, w.frequency, w.q, w.amplitude, w.phase, p, t);
        }
        return sum;
    }

    /// <summary>The (unnormalised) surface normal at the grid point <paramref name="p"/> at <paramref name="t"/> seconds.</summary>
    public static Vector3 WaveNormal(ReadOnlySpan<RadialWaveParameters> radial, ReadOnlySpan<LinearWaveParameters> linear, Vector2 p, float t)
    {
        var normal = Vector3.UnitY;
        for (int i = 0; i < radial.Length; i++)
        {
            ref readonly var w = ref radial[i];
            if (!w.enabled) continue;
            var d = RadialDirection(w.originPoint, p);
            normal -= NormalTerm(d, w.frequency, w.q, w.amplitude, w.phase, p, t);
        }
        for (int i = 0; i < linear.Length; i++)
        {
            ref readonly var w = ref linear[i];
            if (!w.enabled) continue;
            normal -= NormalTerm(w.normalizedDirection, w.frequency, w.q, w.amplitude, w.phase, p, t);
        }
        return normal;
    }

    private static Vector2 RadialDirection(Vector2 origin, Vector2 p)
    {
        var away = p - origin;
        float length = away.Length();
        return length <= 1e-5f ? Vector2.Zero : away / length;
    }

    // The phase takes d against the position itself, not against the offset from a radial wave's origin: the drawn
    // water does the same, and floating things must agree with it.
    private static float Theta(Vector2 d, float frequency, float phase, Vector2 p, float t) => frequency * Vector2.Dot(d, p) - phase * t;

    private static Vector3 Displacement(Vector2 d, float frequency, float q, float amplitude, float phase, Vector2 p, float t)
    {
        var (sin, cos) = MathF.SinCos(Theta(d, frequency, phase, p, t));
        float qa = q * amplitude;
        return new Vector3(qa * d.X * cos, amplitude * sin, qa * d.Y * cos);
    }

    private static Vector3 NormalTerm(Vector2 d, float frequency, float q, float amplitude, float phase, Vector2 p, float t)
    {
        var (sin, cos) = MathF.SinCos(Theta(d, frequency, phase, p, t));
        float fa = frequency * amplitude;
        return new Vector3(d.X * fa * cos, q * fa * sin, d.Y * fa * cos);
    }

    /// <summary>A wave that spreads in rings from a point.</summary>
    public record struct RadialWaveParameters
    {
        public float frequency;
        public float q;
        public float phase;
        public float amplitude;
        public float steepness;
        public float waveLength;
        public float speed;
        public Vector2 originPoint;
        public bool enabled;
        public Rgba gizmoColor;
        public int gizmoRings;

        /// <summary>Sets frequency, q and phase from the settings; false (and a flat wave) when they cannot make a wave.</summary>
        public bool ComputeDerivedValues() => Derive(amplitude, steepness, waveLength, speed, out frequency, out q, out phase);
    }

    /// <summary>A wave that travels in one direction.</summary>
    public record struct LinearWaveParameters
    {
        public float frequency;
        public float q;
        public float phase;
        public Vector2 normalizedDirection;
        public float amplitude;
        public float steepness;
        public float waveLength;
        public float speed;
        public Vector2 direction;
        public bool enabled;
        public Rgba gizmoColor;

        /// <summary>Sets frequency, q, phase and the unit direction; false (and a flat wave) when they cannot make a wave.</summary>
        public bool ComputeDerivedValues()
        {
            bool usable = Derive(amplitude, steepness, waveLength, speed, out frequency, out q, out phase);
            float length = direction.Length();
            if (length > 0f && float.IsFinite(length))
            {
                normalizedDirection = direction / length;
                return usable;
            }
            normalizedDirection = Vector2.Zero;
            return false;
        }
    }

    // The factor is 2, not 2π: frequency and phase go into the wave sum as they are. A zero wave length or amplitude
    // would turn the values into infinities and NaN, which blank the whole sea in the shader; such a wave stays flat.
    private static bool Derive(float amplitude, float steepness, float waveLength, float speed, out float frequency, out float q, out float phase)
    {
        if (waveLength == 0f || !float.IsFinite(waveLength))
        {
            frequency = q = phase = 0f;
            return false;
        }
        frequency = 2f / waveLength;
        phase = speed * 2f / waveLength;
        float fa = frequency * amplitude;
        q = fa == 0f ? 0f : steepness / fa;
        return fa != 0f;
    }
}
