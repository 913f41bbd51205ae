namespace CrumpleZone.Desktop.Rendering;

/// <summary>The GLSL of the one shader every surface is drawn with.</summary>
internal static class LitShaderSource
{
    public const int MaxLights = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 emissive;
        uniform vec2 texScale;
        uniform float smoothness;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec2 lightRangeCone[MAX_LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texScale) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // This world's front faces are the ones OpenGL calls back faces (see the cull mode).
            if (gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            float shininess = mix(4.0, 128.0, smoothness);
            vec3 light = ambient;
            vec3 specular = vec3(0.0);
            float ndl = max(dot(n, -sunDir), 0.0);
            light += sunColor * ndl;
            if (ndl > 0.0) specular += sunColor * pow(max(dot(n, normalize(-sunDir + v)), 0.0), shininess) * smoothness * 0.5;
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 toLight = lightPos[i] - fragPosition;
                float d = length(toLight);
                vec3 l = toLight / max(d, 0.0001);
                // Falls off with the square of the distance near the lamp, like real light, and
                // is windowed to nothing at the range so a light leaving the list does not pop.
                float r = d / lightRangeCone[i].x;
                float window = clamp(1.0 - r * r * r * r, 0.0, 1.0);
                float fade = window * window / (1.0 + 25.0 * r * r);
                if (lightRangeCone[i].y > -1.5)
                {
                    // Bright only in the middle of the cone and fading over its outer half, so a
                    // beam lights a pool that softens towards its rim instead of a hard-edged disc.
                    float c = dot(-l, lightDir[i]);
                    float inner = cos(acos(lightRangeCone[i].y) * 0.5);
                    float edge = smoothstep(lightRangeCone[i].y, inner, c);
                    fade *= edge * edge;
                }
                float nl = max(dot(n, l), 0.0);
                light += lightColor[i] * nl * fade;
                if (nl > 0.0) specular += lightColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * smoothness * fade * 0.5;
            }
            vec3 color = unlit > 0.5 ? base.rgb : base.rgb * light + specular;
            // Where lamps stack past full white, roll the brightest channel off smoothly and
            // scale the others with it, so a lit wall keeps its colour and shading instead of
            // clipping to a flat white patch; everything below the knee is left as it was.
            float peak = max(color.r, max(color.g, color.b));
            const float knee = 0.75;
            if (unlit < 0.5 && peak > knee)
            {
                float rolled = knee + (1.0 - knee) * (1.0 - exp(-(peak - knee) / (1.0 - knee)));
                color *= rolled / peak;
            }
            color += emissive;
            float dist = length(viewPos - fragPosition);
            float fog = 1.0 - clamp(exp(-pow(fogDensity * dist, 2.0)), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            finalColor = vec4(color, base.a);
        }
        """;
}
