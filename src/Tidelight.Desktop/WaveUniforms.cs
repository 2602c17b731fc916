using System.Numerics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Water;

namespace Tidelight.Desktop;

/// <summary>
/// Copies the sea's wave table from <see cref="ShaderGlobals"/> into the water shader once a frame. A kind of wave
/// counts only as many entries as its shortest array holds, so a half-written table never reads past its end, and
/// missing arrays leave that kind out (no waves at all: flat water).
/// </summary>
internal sealed class WaveUniforms
{
    private static readonly string[] RadialFloats = [.. WaveShaderNames.RadialFloats];
    private static readonly string[] LinearFloats = [.. WaveShaderNames.LinearFloats];
    private const string RadialPoint = WaveShaderNames.RadialPoint;
    private const string LinearDirection = WaveShaderNames.LinearDirection;
    private const string Phase = WaveShaderNames.Phase;

    private readonly ShaderProgram program;
    private readonly int[] radialFloatLocations, linearFloatLocations;
    private readonly int radialPoint, linearDirection, phase, radialCount, linearCount;
    private readonly float[] floats = new float[Shaders.MaximumWaves];
    private readonly Vector4[] vectors = new Vector4[Shaders.MaximumWaves];

    public WaveUniforms(ShaderProgram program)
    {
        this.program = program;
        radialFloatLocations = Array.ConvertAll(RadialFloats, program.Location);
        linearFloatLocations = Array.ConvertAll(LinearFloats, program.Location);
        radialPoint = program.Location(RadialPoint);
        linearDirection = program.Location(LinearDirection);
        phase = program.Location(Phase);
        radialCount = program.Location("radialCount");
        linearCount = program.Location("linearCount");
    }

    public void Apply()
    {
        if (program.IsFallback) return;
        program.SetFloat(phase, ShaderGlobals.GetFloat(Phase));
        program.SetInt(radialCount, Send(RadialFloats, radialFloatLocations, RadialPoint, radialPoint));
        program.SetInt(linearCount, Send(LinearFloats, linearFloatLocations, LinearDirection, linearDirection));
    }

    private int Send(string[] names, int[] locations, string vectorName, int vectorLocation)
    {
        int count = Math.Min(ShaderGlobals.GetVectorArray(vectorName).Length, Shaders.MaximumWaves);
        foreach (string name in names) count = Math.Min(count, ShaderGlobals.GetFloatArray(name).Length);
        if (count == 0) return 0;
        for (int k = 0; k < names.Length; k++)
        {
            ShaderGlobals.GetFloatArray(names[k])[..count].CopyTo(floats);
            program.SetFloats(locations[k], floats, count);
        }
        ShaderGlobals.GetVectorArray(vectorName)[..count].CopyTo(vectors);
        program.SetVectors(vectorLocation, vectors, count);
        return count;
    }
}
