#version 330
in vec2 fragTexCoord;
uniform mat4 invViewProj;
uniform vec2 screenSize;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 groundAmbient;
uniform vec3 sunDir;
uniform vec3 sunColor;
out vec4 finalColor;
void main()
{
    vec2 ndc = (gl_FragCoord.xy / screenSize) * 2.0 - 1.0;
    vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
    vec4 near = invViewProj * vec4(ndc, -1.0, 1.0);
    vec3 d = normalize(far.xyz / far.w - near.xyz / near.w);
    vec3 c;
    if (d.y >= 0.0)
    {
        c = mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.5));
    }
    else
    {
        c = mix(skyHorizon, groundAmbient * 1.2, clamp(-d.y * 6.0, 0.0, 1.0));
    }
    float s = max(dot(d, -sunDir), 0.0);
    c += sunColor * (pow(s, 2000.0) * 3.0 + pow(s, 60.0) * 0.18 + pow(s, 6.0) * 0.06);
    finalColor = vec4(c, 1.0);
}
