#version 330
in vec2 fragTexCoord;
uniform mat4 invViewProj;
uniform vec2 screenSize;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 groundAmbient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec2 cloudDrift;
out vec4 finalColor;

float hash2(vec2 p)
{
    p = fract(p * vec2(0.3183099, 0.3678794) + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * (p.x + p.y));
}

float noise2(vec2 x)
{
    vec2 i = floor(x);
    vec2 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash2(i), hash2(i + vec2(1.0, 0.0)), f.x), mix(hash2(i + vec2(0.0, 1.0)), hash2(i + vec2(1.0, 1.0)), f.x), f.y);
}

void main()
{
    vec2 ndc = (gl_FragCoord.xy / screenSize) * 2.0 - 1.0;
    vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
    vec4 near = invViewProj * vec4(ndc, -1.0, 1.0);
    vec3 d = normalize(far.xyz / far.w - near.xyz / near.w);
    float s = max(dot(d, -sunDir), 0.0);
    // Below the horizon the sky is the haze the far ground fades into, so the land's edge never shows.
    vec3 c = skyHorizon;
    if (d.y > 0.0)
    {
        c = mix(skyHorizon, skyTop, pow(d.y, 0.5));
        // A layer of cumulus seen from below: the direction meets a plane high up, where two
        // octaves of noise set the cover; near the horizon the layer thins into the haze.
        vec2 p = d.xz / (d.y + 0.06) * 1.6 + cloudDrift;
        float n = noise2(p) * 0.65 + noise2(p * 2.7 + 3.1) * 0.35;
        float cover = smoothstep(0.5, 0.78, n) * smoothstep(0.02, 0.2, d.y);
        float body = smoothstep(0.5, 0.95, n);
        // Lit tops where the sun is, greyer bellies where the cloud is thick; at night the moon
        // is dim and the clouds come out as dark shapes over the stars.
        vec3 lit = skyHorizon * 0.5 + sunColor * (0.6 + 0.5 * pow(s, 8.0));
        vec3 cloud = mix(lit, lit * 0.8 + skyTop * 0.08, body);
        float night = 1.0 - smoothstep(0.05, 0.2, dot(skyTop, vec3(0.3, 0.5, 0.2)));
        if (night > 0.0)
        {
            vec2 cell = floor(d.xz / (d.y + 0.3) * 180.0);
            float star = step(0.9975, hash2(cell)) * smoothstep(0.05, 0.3, d.y);
            c += vec3(0.8, 0.85, 1.0) * star * night * (1.0 - cover);
        }

        c = mix(c, cloud, cover * 0.9);
        c += sunColor * (pow(s, 2000.0) * 3.0 * (1.0 - cover));
    }

    c += sunColor * (pow(s, 60.0) * 0.2 + pow(s, 6.0) * 0.07);
    finalColor = vec4(c, 1.0);
}
