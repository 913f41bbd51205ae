namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The GLSL of the decal pass: a receiving mesh is drawn again, and each fragment inside the
/// decal's box takes the decal's texture at its place in the box. Fragments outside the box, or
/// on faces turned away from the projection, are dropped.
/// </summary>
internal static class DecalShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            // A millimetre or two off the surface, so the second drawing of the same triangles wins the depth test.
            vec3 lifted = vertexPosition + vertexNormal * 0.002;
            fragPosition = vec3(matModel * vec4(lifted, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(lifted, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform mat4 worldToDecal;
        uniform vec3 projection;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float glow;
        out vec4 finalColor;
        void main()
        {
            vec3 p = (worldToDecal * vec4(fragPosition, 1.0)).xyz;
            if (any(greaterThan(abs(p), vec3(0.5)))) discard;
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -projection);
            if (facing <= 0.05) discard;
            vec4 t = texture(texture0, p.xy + 0.5) * colDiffuse;
            float fade = smoothstep(0.05, 0.4, facing) * (1.0 - smoothstep(0.35, 0.5, abs(p.z)));
            if (glow > 0.5)
            {
                finalColor = vec4(t.rgb * 1.6, t.a * fade);
                return;
            }
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0) + vec3(0.25);
            finalColor = vec4(t.rgb * light, t.a * fade);
        }
        """;
}
