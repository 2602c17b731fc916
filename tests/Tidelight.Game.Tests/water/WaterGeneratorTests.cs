/*
 * Tests the sea from designer settings to shader: how a wave's settings become frequency, q and
 * phase, which values reach the ShaderGlobals arrays, and what the static displacement and normal
 * functions return for them. Other tests cover the grid mesh, the single Instance and the wave
 * clock. Generator creates the component on an inactive object, applies the settings and only then
 * activates it. Derived values are not refreshed by assigning a wave, so setups call
 * ComputeDerivedValues after filling the slots. ShaderGlobals and Log are static, which is why the
 * constructor clears the one and Dispose detaches from the other.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Water;
using Radial = Tidelight.Game.Water.WaterGenerator.RadialWaveParameters;
using Linear = Tidelight.Game.Water.WaterGenerator.LinearWaveParameters;

namespace Tidelight.Game.Tests.Water;

public sealed class WaterGeneratorTests : IDisposable
{
    /// <summary>
    /// Compared with the logged message as a whole, so the two texts must match to the letter.
    /// </summary>
    private const string Duplicate = "More than one water generators in scene! Blame Vennik";
    /// <summary>
    /// Each name stands for an array with one value per wave slot, four in all. The steepness and
    /// speed arrays carry the derived q and phase, despite their names.
    /// </summary>
    private static readonly string[] FloatGlobals =
    [
        "_RadialAmplitude", "_RadialFrequency", "_RadialSteepness", "_RadialSpeed",
        "_LinearAmplitude", "_LinearFrequency", "_LinearSteepness", "_LinearSpeed",
    ];

    private readonly HeadlessHost host = new();
    private readonly List<LogEntry> log = [];

    public WaterGeneratorTests()
    {
        // Values written by an earlier test would still be there and could let a missing upload
        // pass unnoticed.
        ShaderGlobals.Clear();
        Log.LineWritten += log.Add;
    }

    public void Dispose()
    {
        // Removing works although log.Add is written out again, because two delegates with the
        // same target and method are equal. Left attached, the handler would go on collecting
        // lines from later tests.
        Log.LineWritten -= log.Add;
        host.Dispose();
    }

    /// <summary>A generator set up before its creation runs, as a scene stores it.</summary>
    private WaterGenerator Generator(Action<WaterGenerator> setUp)
    {
        // LoadNow runs the callback before it returns, so made is set by the time it is handed
        // back. The renderer is added because the generated mesh is assigned to it.
        WaterGenerator? made = null;
        host.LoadNow("Sea", _ =>
        {
            var go = new GameObject("Water");
            go.SetActive(false);
            go.AddComponent<MeshRenderer>();
            made = go.AddComponent<WaterGenerator>();
            setUp(made);
            go.SetActive(true);
        });
        return made!;
    }

    // A distinct value for every setting, so a field handed over in place of another shows.
    private static Radial RadialWave(bool enabled) => new()
    {
        amplitude = 0.5f, steepness = 0.4f, waveLength = 4f, speed = 3f, originPoint = new Vector2(7f, -2f), enabled = enabled,
    };

    /// <summary>
    /// The direction has length 5 and normalises to (0.6, 0.8), so an upload of the raw direction
    /// shows up at once. The remaining numbers are those of RadialWave and derive to frequency 0.5,
    /// q 1.6 and phase 1.5.
    /// </summary>
    private static Linear LinearWave(bool enabled) => new()
    {
        amplitude = 0.5f, steepness = 0.4f, waveLength = 4f, speed = 3f, direction = new Vector2(3f, 4f), enabled = enabled,
    };

    [Fact]
    public void Disabled_waves_hand_zeros_to_the_shader_and_leave_the_sea_flat()
    {
        var water = Generator(w =>
        {
            for (int i = 0; i < 4; i++)
            {
                w.radialWaveParameters[i] = RadialWave(enabled: false);
                w.linearWaveParameters[i] = LinearWave(enabled: false);
            }
            w.ComputeDerivedValues();
        });

        foreach (var name in FloatGlobals)
        {
            // The arrays keep their full length of four when no wave is enabled; the slots hold
            // zeros and are not left out.
            Assert.Equal(4, ShaderGlobals.GetFloatArray(name).Length);
            Assert.All(ShaderGlobals.GetFloatArray(name).ToArray(), v => Assert.Equal(0f, v));
        }
        // The disabled waves do have an origin point and a direction, so zeros here show that both
        // were withheld.
        Assert.All(ShaderGlobals.GetVectorArray("_RadialPoint").ToArray(), v => Assert.Equal(Vector4.Zero, v));
        Assert.All(ShaderGlobals.GetVectorArray("_LinearDirection").ToArray(), v => Assert.Equal(Vector4.Zero, v));
        // The second point is the radial waves' own origin, where a direction cannot be formed.
        foreach (var p in new[] { Vector2.Zero, new Vector2(7f, -2f), new Vector2(-13.5f, 40f) })
        {
            Assert.Equal(Vector3.Zero, WaterGenerator.WaveDisplacement(water.radialWaveParameters, water.linearWaveParameters, p, 2.5f));
            Assert.Equal(Vector3.UnitY, WaterGenerator.WaveNormal(water.radialWaveParameters, water.linearWaveParameters, p, 2.5f));
        }
        // Recomputing leaves a disabled wave's derived values alone.
        Assert.Equal(0f, water.radialWaveParameters[0].frequency);
    }

    /// <summary>
    /// Frequency is 2 / waveLength, q is steepness / (frequency * amplitude) and phase is speed *
    /// frequency. In the second row that is 2 / 4 = 0.5, then 0.4 / (0.5 * 0.5) = 1.6, then 3 * 0.5
    /// = 1.5. The third row shows that a negative speed gives a negative phase.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> DerivedCases => new()
    {
        // amplitude, steepness, waveLength, speed -> frequency, q, phase
        { 1f, 0.5f, 2f, 1f, 1f, 0.5f, 1f },
        { 0.5f, 0.4f, 4f, 3f, 0.5f, 1.6f, 1.5f },
        { 0.2f, 0.3f, 0.5f, -2f, 4f, 0.375f, -8f },
    };

    [Theory]
    [MemberData(nameof(DerivedCases))]
    public void Derived_values_use_the_factor_two(float amplitude, float steepness, float waveLength, float speed, float frequency, float q, float phase)
    {
        var radial = new Radial { amplitude = amplitude, steepness = steepness, waveLength = waveLength, speed = speed, enabled = true };
        // The direction has length 2, so the expected (0, -1) shows that it is normalised along
        // with the other derived values.
        var linear = new Linear { amplitude = amplitude, steepness = steepness, waveLength = waveLength, speed = speed, direction = new Vector2(0f, -2f), enabled = true };
        radial.ComputeDerivedValues();
        linear.ComputeDerivedValues();

        // Compared with a small tolerance, since values such as 0.375 come out of divisions of
        // inexact decimals.
        Assert.Equal((frequency, q, phase), (radial.frequency, radial.q, radial.phase), FloatTriple);
        Assert.Equal((frequency, q, phase), (linear.frequency, linear.q, linear.phase), FloatTriple);
        Assert.Equal(new Vector2(0f, -1f), linear.normalizedDirection);
    }

    [Fact]
    public void The_shader_gets_q_and_phase_rather_than_the_designer_settings()
    {
        Generator(w =>
        {
            // The radial wave goes into slot 1 and the linear one into slot 2, so a value landing
            // in the wrong slot or the wrong set of arrays is seen.
            w.radialWaveParameters[1] = RadialWave(enabled: true);
            w.linearWaveParameters[2] = LinearWave(enabled: true);
            w.ComputeDerivedValues();
        });

        Assert.Equal([0f, 0.5f, 0f, 0f], ShaderGlobals.GetFloatArray("_RadialAmplitude").ToArray());
        Assert.Equal([0f, 0.5f, 0f, 0f], ShaderGlobals.GetFloatArray("_RadialFrequency").ToArray());
        // The settings were 0.4 and 3. Receiving 1.6 and 1.5 shows that q and phase were sent in
        // their place.
        Assert.Equal([0f, 1.6f, 0f, 0f], ShaderGlobals.GetFloatArray("_RadialSteepness").ToArray());
        Assert.Equal([0f, 1.5f, 0f, 0f], ShaderGlobals.GetFloatArray("_RadialSpeed").ToArray());
        // A point in the plane fills the first two components, and the other two stay zero.
        Assert.Equal(new Vector4(7f, -2f, 0f, 0f), ShaderGlobals.GetVectorArray("_RadialPoint")[1]);
        Assert.Equal([0f, 0f, 1.6f, 0f], ShaderGlobals.GetFloatArray("_LinearSteepness").ToArray());
        Assert.Equal([0f, 0f, 1.5f, 0f], ShaderGlobals.GetFloatArray("_LinearSpeed").ToArray());
        var direction = ShaderGlobals.GetVectorArray("_LinearDirection")[2];
        Assert.Equal(0.6f, direction.X, 1e-6f);
        Assert.Equal(0.8f, direction.Y, 1e-6f);

        // KillShader zeroes the amplitudes of both wave kinds and leaves the rest, as the
        // steepness still being 1.6 shows.
        Find.First<WaterGenerator>()!.KillShader();
        Assert.All(ShaderGlobals.GetFloatArray("_RadialAmplitude").ToArray(), v => Assert.Equal(0f, v));
        Assert.All(ShaderGlobals.GetFloatArray("_LinearAmplitude").ToArray(), v => Assert.Equal(0f, v));
        Assert.Equal(1.6f, ShaderGlobals.GetFloatArray("_RadialSteepness")[1]);
    }

    [Fact]
    public void The_worked_linear_wave_at_the_origin()
    {
        var wave = new Linear { amplitude = 1f, steepness = 0.5f, waveLength = 2f, speed = 1f, direction = new Vector2(3f, 4f), enabled = true };
        // Gives frequency 1, q 0.5 and phase 1 with direction (0.6, 0.8). Without this call the
        // derived fields would still be zero.
        wave.ComputeDerivedValues();
        Linear[] linear = [wave];

        var s = WaterGenerator.WaveDisplacement([], linear, Vector2.Zero, 0f);
        var n = WaterGenerator.WaveNormal([], linear, Vector2.Zero, 0f);

        // At the origin and time 0 the angle is 0: the cosine of 1 pushes the point q * amplitude
        // = 0.5 along the direction, and the sine of 0 leaves the height at 0.
        AssertClose(new Vector3(0.5f * 0.6f, 0f, 0.5f * 0.8f), s);
        // The normal is returned unnormalised: its slope parts are -0.6 and -0.8 beside an upward
        // part of 1, a length of about 1.41. Callers needing a unit vector have to normalise it.
        AssertClose(new Vector3(-0.6f, 1f, -0.8f), n);
        // A quarter period on (θ = -π/2) the crest is gone and the point is at the trough.
        AssertClose(new Vector3(0f, -1f, 0f), WaterGenerator.WaveDisplacement([], linear, Vector2.Zero, MathF.PI / 2f));
    }

    [Fact]
    public void A_radial_wave_phases_with_the_absolute_position_not_the_distance()
    {
        // Zero steepness makes q zero, so the wave moves points only up and down and Y alone tells
        // the angle.
        var wave = new Radial { amplitude = 1f, steepness = 0f, waveLength = 2f, speed = 1f, originPoint = new Vector2(10f, 0f), enabled = true };
        wave.ComputeDerivedValues();
        Radial[] radial = [wave];

        // Both 5 from the origin point: d·p is 15 for the first and 5 for the second.
        Assert.Equal(MathF.Sin(15f), WaterGenerator.WaveDisplacement(radial, [], new Vector2(15f, 0f), 0f).Y, 1e-5f);
        Assert.Equal(MathF.Sin(5f), WaterGenerator.WaveDisplacement(radial, [], new Vector2(10f, 5f), 0f).Y, 1e-5f);
        // On the origin point there is no direction: only the heave over time, and no NaN.
        var centre = WaterGenerator.WaveDisplacement(radial, [], new Vector2(10f, 0.000005f), 1f);
        // This point lies 0.000005 from the origin point and is treated as being on it. The angle
        // is then only -phase * time, which is -1 after one second.
        AssertClose(new Vector3(0f, MathF.Sin(-1f), 0f), centre);
        AssertClose(new Vector3(0f, 1f, 0f), WaterGenerator.WaveNormal(radial, [], new Vector2(10f, 0f), 1f));
    }

    /// <summary>
    /// Columns are cells across, cells deep, positions, texture coordinates and triangle indices,
    /// for a sea 10 wide and 20 deep. Positions grow along x first and then z, while the texture
    /// coordinates fall from 1 to 0 on both axes. With a row length of cells across plus one, a
    /// cell starting at vertex v gives (v, v + row, v + 1) and (v + row, v + row + 1, v + 1). For
    /// the second cell of the wider grid, v = 1 and row = 3 give 1, 4, 2 and 4, 5, 2.
    /// </summary>
    public static TheoryData<int, int, Vector3[], Vector2[], int[]> Grids => new()
    {
        {
            1, 1,
            [new(0f, 0f, 0f), new(10f, 0f, 0f), new(0f, 0f, 20f), new(10f, 0f, 20f)],
            [new(1f, 1f), new(0f, 1f), new(1f, 0f), new(0f, 0f)],
            [0, 2, 1, 2, 3, 1]
        },
        {
            // Two cells across: the rows are three vertices apart, which a one-cell grid cannot show.
            2, 1,
            [new(0f, 0f, 0f), new(5f, 0f, 0f), new(10f, 0f, 0f), new(0f, 0f, 20f), new(5f, 0f, 20f), new(10f, 0f, 20f)],
            [new(1f, 1f), new(0.5f, 1f), new(0f, 1f), new(1f, 0f), new(0.5f, 0f), new(0f, 0f)],
            [0, 3, 1, 3, 4, 1, 1, 4, 2, 4, 5, 2]
        },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void The_grid_mesh_runs_row_by_row(int cellsX, int cellsZ, Vector3[] positions, Vector2[] uv, int[] triangles)
    {
        var water = Generator(w =>
        {
            w.width = 10f;
            w.height = 20f;
            w.horizontalCells = cellsX;
            w.verticalCells = cellsZ;
        });
        water.GenerateWaterMesh();

        var mesh = water.mesh!;
        Assert.Equal("Water", mesh.Name);
        Assert.Equal(positions, mesh.Vertices);
        // Both must be the same array and not merely equal ones, so a change through the
        // generator's field reaches the mesh.
        Assert.Same(mesh.Vertices, water.vertices);
        Assert.Equal(uv, mesh.Uv);
        Assert.Equal(triangles, mesh.Triangles);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The renderer holds the very mesh that the generator keeps, so the two cannot drift
        // apart.
        Assert.Same(mesh, water.GetComponent<MeshRenderer>()!.Mesh);
        // Seen from above the triangles are clockwise, so the sea's visible side faces up.
        Assert.True(Mesh.FaceNormal(mesh.Vertices[triangles[0]], mesh.Vertices[triangles[1]], mesh.Vertices[triangles[2]]).Y > 0f);
    }

    [Fact]
    public void A_grid_without_cells_is_refused_and_the_old_mesh_kept()
    {
        var water = Generator(w =>
        {
            w.width = 10f;
            w.height = 10f;
            w.horizontalCells = 2;
            w.verticalCells = 2;
        });
        water.GenerateWaterMesh();
        // Kept as a reference, because the check below asks for the same mesh object and not for
        // an equal one.
        var before = water.mesh;

        // One axis without cells is enough for a refusal; the other still has two.
        water.verticalCells = 0;
        water.GenerateWaterMesh();

        Assert.Same(before, water.mesh);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("at least one cell"));
    }

    [Fact]
    public void A_second_generator_is_reported_once_and_the_shader_shows_its_waves()
    {
        WaterGenerator? first = null, second = null;
        host.LoadNow("Two Seas", _ =>
        {
            // The first generator goes live at once and claims Instance. The second is filled in
            // while inactive, so its wave is ready when it is activated.
            first = new GameObject("Water").AddComponent<WaterGenerator>();
            var go = new GameObject("Water 2");
            go.SetActive(false);
            second = go.AddComponent<WaterGenerator>();
            second.radialWaveParameters[0] = RadialWave(enabled: true);
            second.ComputeDerivedValues();
            go.SetActive(true);
        });
        // Several frames pass so that a report repeated on each frame would fail the Assert.Single
        // below.
        host.Step(3);

        Assert.Same(first, WaterGenerator.Instance);
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Message == Duplicate);
        // Instance stays with the first generator, yet the shader arrays hold the second one's
        // amplitude, since it was the last to write them.
        Assert.Equal(0.5f, ShaderGlobals.GetFloatArray("_RadialAmplitude")[0]);
    }

    [Fact]
    public void A_generator_in_a_new_world_takes_over_from_one_left_in_an_old_world()
    {
        // This host is deliberately not disposed, so Instance still points at a generator in a
        // world that is no longer current.
        new HeadlessHost().LoadNow("Old", _ => new GameObject("Water").AddComponent<WaterGenerator>());
        var old = WaterGenerator.Instance;

        var fresh = Generator(_ => { });

        Assert.NotSame(old, fresh);
        Assert.Same(fresh, WaterGenerator.Instance);
        // Taking over from the old world must not count as having two generators in one scene.
        Assert.DoesNotContain(log, e => e.Message == Duplicate);
    }

    [Fact]
    public void The_wave_clock_is_scaled_game_time_handed_over_every_frame()
    {
        var water = Generator(_ => { });
        host.Step(30);
        // Compared without tolerance: the generator copies the game clock and does not add up
        // frame times of its own.
        Assert.Equal(Time.Now, water.time);
        Assert.Equal(water.time, ShaderGlobals.GetFloat("_Phase"));

        float before = water.time;
        Time.TimeScale = 0.5f;
        host.Step(60);
        // Sixty frames make one second at the host's default rate, so half speed adds 0.5. A clock
        // running on unscaled time would add 1.
        Assert.Equal(0.5f, water.time - before, 1e-3f);
        Assert.Equal(water.time, ShaderGlobals.GetFloat("_Phase"));
    }

    [Fact]
    public void Settings_that_would_divide_by_zero_make_a_flat_wave_with_a_warning()
    {
        var water = Generator(w =>
        {
            // A wave length of 0 would be the divisor in the frequency, and the amplitude of 0 on
            // the next line would be a divisor in q. Either would spread infinity or NaN into the
            // displacement.
            w.radialWaveParameters[0] = new Radial { amplitude = 1f, steepness = 0.5f, waveLength = 0f, speed = 1f, enabled = true };
            w.linearWaveParameters[0] = new Linear { amplitude = 0f, steepness = 0.5f, waveLength = 2f, speed = 1f, direction = Vector2.UnitX, enabled = true };
            w.ComputeDerivedValues();
        });

        var s = WaterGenerator.WaveDisplacement(water.radialWaveParameters, water.linearWaveParameters, new Vector2(3f, 4f), 1.5f);
        var n = WaterGenerator.WaveNormal(water.radialWaveParameters, water.linearWaveParameters, new Vector2(3f, 4f), 1.5f);
        Assert.Equal(Vector3.Zero, s);
        Assert.Equal(Vector3.UnitY, n);
        // One warning for each of the two waves; the empty slots add none.
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Warning));
    }

    private static readonly IEqualityComparer<(float, float, float)> FloatTriple = new TripleComparer();

    private sealed class TripleComparer : IEqualityComparer<(float, float, float)>
    {
        /// <summary>
        /// Each part may differ by less than 1e-5. NaN fails the comparison, even against another
        /// NaN.
        /// </summary>
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f && MathF.Abs(a.Item3 - b.Item3) < 1e-5f;

        /// <summary>
        /// Triples that count as equal may differ in their bits, so a hash of the values could
        /// split them. One constant keeps equal triples on equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so the check on the
    /// radial origin also catches a division by zero.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
