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
