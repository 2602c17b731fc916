/*
 * Holds the GLSL text of the scene's shader stages as constants. The lit, character and water
 * fragment stages splice in one Lighting block ahead of main, which gives them shade, fogged and
 * the uniforms these need. Stages join by name, so each input a fragment stage reads must be an
 * output of the vertex stage it is linked with; fragCrest, for example, comes only from
 * WaterVertex. Names such as vertexPosition, mvp and matModel are ones raylib looks up and fills
 * by itself, while uniforms such as fogDensity must be set by code. Instanced rewrites a
 * fragment's text so that its surface values come from InstancedVertex.
 */
namespace Tidelight.Desktop;

/// <summary>
/// GLSL 330 sources of the scene shaders. Positions and normals reach them in the game's left-handed world frame; the
/// view matrix mirrors them into OpenGL's frame afterwards, so all lighting maths here is in game coordinates.
/// </summary>
internal static class Shaders
{
    /// <summary>Entries the wave uniforms hold; the sea uses four of each kind.</summary>
    public const int MaximumWaves = 8;

    /// <summary>
    /// Lighting needs world positions and the screen needs clip positions, so the vertex goes
    /// through matModel and mvp separately. The normal uses matNormal, the inverse transpose of the
    /// model matrix, because a stretched model would otherwise tilt it: with y scaled by 2, a
    /// normal of (1, 1, 0) has to become (1, 0.5, 0), not (1, 2, 0). Its w of 0 keeps translation
    /// out. The result is not of length 1, so the fragment stages normalize it. fragLocal stays in
    /// model space for the noise in CharacterFragment.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 fragLocal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            fragLocal = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Attribute locations of the per-instance data, past the ones raylib gives the mesh's own attributes.</summary>
    public const int InstanceTransformLocation = 8, InstanceColorLocation = 12, InstanceGlowLocation = 13, InstanceDissolveLocation = 14;

    /// <summary>
    /// <see cref="LitVertex"/> for many copies of one mesh in one draw: each copy brings its own placement and the
    /// surface values the single draw sets as uniforms (colour, glow, char and dissolve), handed to the fragment stage
    /// under the uniforms' names. The normal goes through the placement's cofactor matrix, which is its inverse
    /// transpose up to a factor the fragment stage normalizes away.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceGlow;
        layout(location = 14) in float instanceDissolve;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 fragLocal;
        flat out vec4 baseColor;
        flat out vec3 emission;
        flat out float burntAmount;
        flat out float dissolveAmount;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragPosition = world.xyz;
            fragNormal = cofactors * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            fragLocal = vertexPosition;
            baseColor = instanceColor;
            emission = instanceGlow.rgb;
            burntAmount = instanceGlow.a;
            dissolveAmount = instanceDissolve;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// A fragment shader of the single draw made to take its surface values from <see cref="InstancedVertex"/>
    /// instead of uniforms; the body is the same.
    /// </summary>
    public static string Instanced(string fragment)
    {
        // Strings do not change in place, so each replacement yields a new text and the constant
        // passed in stays usable for the single draw. The same fragment constant can therefore
        // serve two programs, one linked with LitVertex and one with InstancedVertex.
        string result = fragment;
        // An entry whose text does not occur changes nothing, which lets one table serve different
        // fragments: LitFragment has no burntAmount or dissolveAmount, so only its colour and
        // emission lines are rewritten, while CharacterFragment has all four rewritten.
        // InstancedVertex still writes the outputs that LitFragment does not read, which GLSL
        // allows. The search is for exact text, so declarations in the fragment sources must keep
        // the spelling of the table, with single spaces and the semicolon right after the name.
        foreach (var (uniform, input) in PerInstance)
            result = result.Replace(uniform, input, StringComparison.Ordinal);
        // A colour left as a uniform would give every copy in the draw the same one, and its name
        // would clash with the baseColor that InstancedVertex hands over. Stopping here points at
        // the text itself rather than at a later link failure. Only the colour line is tested,
        // since the other three values are not looked for after the replacement.
        if (result.Contains("uniform vec4 baseColor;", StringComparison.Ordinal))
            throw new ArgumentException("the fragment shader still takes its colour as a uniform", nameof(fragment));
        // Light, fog, view, specularStrength and shininess remain uniforms and hold for all copies
        // in a draw. Because baseColor and emission are now stage inputs, a ShaderProgram built
        // from this text finds -1 for them: its SetSurface then sends only the uniforms that are
        // left, and the colour and glow have to arrive in the instance data.
        return result;
    }

    /// <summary>
    /// The left side must match a declaration in the fragment sources letter for letter, and the
    /// right side must agree in type, name and flat with an output of InstancedVertex. Flat hands
    /// over the value without interpolation, which is right here because all vertices of a copy
    /// carry the same one. To make another value vary by copy, add an instance attribute and a flat
    /// output in InstancedVertex as well as an entry here; an entry alone gives an input that
    /// nothing writes.
    /// </summary>
    private static readonly (string Uniform, string Input)[] PerInstance =
    [
        ("uniform vec4 baseColor;", "flat in vec4 baseColor;"),
        ("uniform vec3 emission;", "flat in vec3 emission;"),
        ("uniform float burntAmount;", "flat in float burntAmount;"),
        ("uniform float dissolveAmount;", "flat in float dissolveAmount;"),
    ];

    // Shared by the lit, character and water fragment shaders: the moon, up to four lamps, ambient and fog.
    private const string Lighting = """
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float specularStrength;
        uniform float shininess;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];

        // Diffuse light reaching the surface and the specular added on top.
        void shade(vec3 n, vec3 v, vec3 position, out vec3 diffuse, out vec3 specular)
        {
            vec3 l = -lightDir;
            diffuse = ambientColor + lightColor * max(dot(n, l), 0.0);
            specular = lightColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specularStrength;
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i] - position;
                float dist = length(d);
                vec3 dir = d / max(dist, 1e-4);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                fall *= fall;
                // Wrapped lighting keeps the lamp's warmth on faces turned slightly away from it.
                diffuse += pointColor[i] * fall * max(dot(n, dir) * 0.75 + 0.25, 0.0);
                specular += pointColor[i] * fall * pow(max(dot(n, normalize(dir + v)), 0.0), shininess) * specularStrength;
            }
        }

        vec3 fogged(vec3 color, float eyeDistance)
        {
            float fogAmount = fogDensity * eyeDistance;
            float fog = clamp(1.0 - exp(-fogAmount * fogAmount), 0.0, 1.0);
            return mix(color, fogColor, fog);
        }

        """;

    /// <summary>
    /// The normal is turned round on back faces, so both sides of a thin surface are lit. The floor
    /// of 1e-4 avoids dividing by zero when the eye touches the surface. Albedo scales only the
    /// diffuse part; specular and emission are added on top, and fog then covers all three. With
    /// fogDensity 0.02 at distance 50 the fog amount is 1, so 1 - exp(-1), about 63 percent, is
    /// fogColor. A lamp of range 10 at distance 5 falls to 0.5 squared, or 0.25. Alpha is written
    /// as 1, so the alpha of baseColor has no effect here.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        out vec4 finalColor;

        """ + Lighting + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 1e-4);
            vec3 diffuse, specular;
            shade(n, v, fragPosition, diffuse, specular);
            vec3 color = baseColor.rgb * fragColor.rgb * diffuse + specular + emission;
            finalColor = vec4(fogged(color, eyeDistance), 1.0);
        }
        """;

    /// <summary>
    /// Lit, plus burning and dissolving. The noise is taken in the model's own space so the cracks and the holes stay
    /// on the body while it moves.
    /// </summary>
    public const string CharacterFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 fragLocal;
        uniform float burntAmount;
        uniform float dissolveAmount;
        out vec4 finalColor;

        """ + Lighting + """
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        void main()
        {
            float burnt = clamp(burntAmount, 0.0, 1.0);
            float dissolve = clamp(dissolveAmount, 0.0, 1.0);
            // Two octaves, scaled into [0, 1) so a full dissolve eats every fragment and none leaves a speck.
            float holes = (noise(fragLocal * 3.1) * 0.65 + noise(fragLocal * 7.3) * 0.35) * 0.999;
            if (dissolve > 0.0 && holes < dissolve) discard;

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 1e-4);
            vec3 diffuse, specular;
            shade(n, v, fragPosition, diffuse, specular);
            // A soft cold fill from the watcher's side: the moon stands behind the sea, so without it a demon shows
            // the players only its unlit side, as dark as the water it wades in.
            float facing = clamp(dot(n, v), 0.0, 1.0);
            diffuse += vec3(1.0, 0.96, 1.05) * (0.45 + 0.55 * facing);

            vec3 albedo = baseColor.rgb * fragColor.rgb;
            albedo = mix(albedo, vec3(0.045, 0.04, 0.035), burnt);
            specular *= 1.0 - burnt * 0.9;
            vec3 color = albedo * diffuse + specular + emission;

            // A cold rim of moonlight round the silhouette.
            float moonRim = pow(1.0 - facing, 1.5);
            color += vec3(0.55, 0.62, 0.9) * moonRim * 1.4 * (1.0 - burnt * 0.7);

            // Ember cracks: thin bands where the noise crosses one half, opening wider and hotter as the char deepens.
            float band = abs(noise(fragLocal * 5.0 + vec3(0.0, 0.7, 0.0)) - 0.5);
            float crack = 1.0 - smoothstep(0.015, 0.015 + 0.06 * burnt, band);
            color += vec3(1.0, 0.32, 0.05) * crack * burnt * burnt * 2.2;

            // The edge of a hole glows white-hot, then orange, over a narrow band of the noise.
            if (dissolve > 0.0)
            {
                float rim = 1.0 - smoothstep(0.0, 0.07, holes - dissolve);
                color += mix(vec3(1.0, 0.3, 0.04), vec3(1.0, 0.85, 0.5), rim * rim) * rim * 3.0;
            }
            finalColor = vec4(fogged(color, eyeDistance), 1.0);
        }
        """;

    /// <summary>
    /// Moves every vertex, at its world x and z, by the sum of the radial and linear waves in the wave uniforms, and
    /// takes the normal from the same sum. With no waves set the sea is flat.
    /// </summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform int radialCount;
        uniform int linearCount;
        uniform float _RadialAmplitude[8];
        uniform float _RadialFrequency[8];
        uniform float _RadialSteepness[8];
        uniform float _RadialSpeed[8];
        uniform vec4 _RadialPoint[8];
        uniform float _LinearAmplitude[8];
        uniform float _LinearFrequency[8];
        uniform float _LinearSteepness[8];
        uniform float _LinearSpeed[8];
        uniform vec4 _LinearDirection[8];
        uniform float _Phase;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragCrest;

        void wave(vec2 p, vec2 d, float a, float f, float q, float s, inout vec3 offset, inout vec3 normal, inout float total)
        {
            float theta = f * dot(d, p) - s * _Phase;
            float c = cos(theta);
            float sn = sin(theta);
            offset += vec3(q * a * d.x * c, a * sn, q * a * d.y * c);
            normal -= vec3(d.x * f * a * c, q * f * a * sn, d.y * f * a * c);
            total += abs(a);
        }

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 p = world.xz;
            vec3 offset = vec3(0.0);
            vec3 normal = vec3(0.0, 1.0, 0.0);
            float total = 0.0;
            for (int i = 0; i < 8; i++)
            {
                if (i >= radialCount) break;
                vec2 r = p - _RadialPoint[i].xy;
                float len = length(r);
                vec2 d = len > 1e-5 ? r / len : vec2(0.0);
                wave(p, d, _RadialAmplitude[i], _RadialFrequency[i], _RadialSteepness[i], _RadialSpeed[i], offset, normal, total);
            }
            for (int i = 0; i < 8; i++)
            {
                if (i >= linearCount) break;
                wave(p, _LinearDirection[i].xy, _LinearAmplitude[i], _LinearFrequency[i], _LinearSteepness[i], _LinearSpeed[i], offset, normal, total);
            }
            world += offset;
            fragPosition = world;
            fragNormal = normal;
            fragColor = vertexColor;
            // -1 in the troughs, +1 on the highest crests.
            fragCrest = total > 1e-5 ? offset.y / total : 0.0;
            gl_Position = matProjection * matView * vec4(world, 1.0);
        }
        """;

    /// <summary>The night sea: dark blue-green, a sheen of moon and lamp on the slopes, paler crests, sky at grazing angles.</summary>
    public const string WaterFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragCrest;
        out vec4 finalColor;

        """ + Lighting + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 1e-4);
            vec3 diffuse, specular;
            shade(n, v, fragPosition, diffuse, specular);

            vec3 deep = baseColor.rgb * fragColor.rgb;
            vec3 shallow = deep * 1.6 + vec3(0.0, 0.035, 0.03);
            float crest = clamp(fragCrest, -1.0, 1.0) * 0.5 + 0.5;
            vec3 albedo = mix(deep, shallow, crest);
            // Water reflects more of the sky the flatter it is seen.
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 4.0);
            vec3 color = albedo * diffuse + specular + fresnel * (fogColor * 0.6 + ambientColor * 0.25);
            // Crests catch the light as a faint foam.
            float foam = smoothstep(0.72, 0.98, crest);
            color += foam * (ambientColor * 0.6 + lightColor * 0.08 + vec3(0.02, 0.035, 0.035));
            color += emission;
            finalColor = vec4(fogged(color, eyeDistance), 1.0);
        }
        """;

    /// <summary>
    /// Leaves out the Lighting block and declares only the uniforms it reads, so light and lamp
    /// values do not touch it. Fog lowers alpha instead of mixing in fogColor, because under
    /// additive blending a mixed-in fog colour would brighten what lies behind. Emission is added
    /// to the colour but still scales with alpha when blended. The facing term is 1 where the
    /// surface looks at the eye and 0 at its outline: with softness 2, a facing of 0.5 keeps 0.25
    /// of the alpha. A softness of 0 turns the fade off and keeps pow away from zero to the power
    /// zero.
    /// </summary>
    public const string AdditiveFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float softness;
        out vec4 finalColor;
        void main()
        {
            vec4 c = baseColor * fragColor;
            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            float fogAmount = fogDensity * eyeDistance;
            float fog = clamp(1.0 - exp(-fogAmount * fogAmount), 0.0, 1.0);
            // Soft glows fade towards their outline, so a halo sphere has no hard rim.
            float facing = abs(dot(normalize(fragNormal), toEye / max(eyeDistance, 1e-4)));
            float edge = softness > 0.0 ? pow(facing, softness) : 1.0;
            finalColor = vec4(c.rgb + emission, c.a * edge * (1.0 - fog));
        }
        """;

    /// <summary>Camera-facing particle quads: the round sprite times the particle's colour, thinned by fog.</summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vertexPosition;
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Only the alpha of texture0 is read, so the sprite gives the shape and the vertex colour
    /// gives the tint; particles of different colours can thus share one draw without a uniform
    /// change. ParticleVertex passes positions on untouched, so the quads must already be in world
    /// space for the distance to viewPos to be right. The three alpha factors multiply: a particle
    /// alpha of 0.8, a sprite alpha of 0.5 and fog of 0.63 leave about 0.15. There is no baseColor
    /// or emission here, so SetSurface does not change how particles look.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec3 fragPosition;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float fogDensity;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            float eyeDistance = length(viewPos - fragPosition);
            float fogAmount = fogDensity * eyeDistance;
            float fog = clamp(1.0 - exp(-fogAmount * fogAmount), 0.0, 1.0);
            float sprite = texture(texture0, fragTexCoord).a;
            finalColor = vec4(fragColor.rgb, fragColor.a * sprite * (1.0 - fog));
        }
        """;
}
