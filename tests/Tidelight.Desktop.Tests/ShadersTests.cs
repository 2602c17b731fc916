/*
 * Checks, by comparing source text alone, that the instanced form of a fragment shader takes its
 * surface values as flat inputs from the instanced vertex shader instead of as uniforms, and keeps
 * its main function unchanged.
 */
namespace Tidelight.Desktop.Tests;

public class ShadersTests
{
    public static readonly TheoryData<string, string> Fragments = new()
    {
        { "lit", Shaders.LitFragment },
        { "character", Shaders.CharacterFragment },
        { "additive", Shaders.AdditiveFragment },
    };

    /// <summary>The instanced form takes every per-draw surface value from the vertex stage and keeps the shading itself.</summary>
    [Theory]
    [MemberData(nameof(Fragments))]
    public void The_instanced_fragment_reads_the_surface_per_copy_and_shades_alike(string name, string fragment)
    {
        string instanced = Shaders.Instanced(fragment);
        foreach (string uniform in new[] { "uniform vec4 baseColor;", "uniform vec3 emission;", "uniform float burntAmount;", "uniform float dissolveAmount;" })
            Assert.DoesNotContain(uniform, instanced);
        Assert.Contains("flat in vec4 baseColor;", instanced);
        Assert.Contains("flat out vec4 baseColor;", Shaders.InstancedVertex);
        // Compares from the entry point to the end, so the declarations above it may differ. A
        // source without this exact spelling gives -1 and the slice throws.
        string Body(string source) => source[source.IndexOf("void main()", StringComparison.Ordinal)..];
        Assert.True(Body(fragment) == Body(instanced), $"the {name} shading changed");
    }
}
