namespace Tidelight.Desktop;

/// <summary>GLSL 330 sources of the scene shaders. Positions and normals reach them in the game's left-handed world frame.</summary>
internal static class Shaders
{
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
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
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
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toEye = viewPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / max(eyeDistance, 1e-4);
            vec3 albedo = baseColor.rgb * fragColor.rgb;
            vec3 l = -lightDir;
            vec3 diffuse = ambientColor + lightColor * max(dot(n, l), 0.0);
            vec3 specular = lightColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * specularStrength;
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                vec3 dir = d / max(dist, 1e-4);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                fall *= fall;
                // Wrapped lighting keeps the lamp's warmth on faces turned slightly away from it.
                diffuse += pointColor[i] * fall * max(dot(n, dir) * 0.75 + 0.25, 0.0);
                specular += pointColor[i] * fall * pow(max(dot(n, normalize(dir + v)), 0.0), shininess) * specularStrength;
            }
            vec3 color = albedo * diffuse + specular + emission;
            float fogAmount = fogDensity * eyeDistance;
            float fog = clamp(1.0 - exp(-fogAmount * fogAmount), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), 1.0);
        }
        """;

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
}
