#version 330
//DEFINES
#define MAX_LIGHTS 8
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec2 fragDamage;
in float fragPhase;
in vec4 fragColor;
in vec3 fragNormal;
in vec3 fragLocal;
in vec3 fragShadow;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform sampler2DShadow texture2;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 skyTop;
uniform vec3 skyHorizon;
uniform vec3 emissive;
uniform vec2 texScale;
uniform float smoothness;
uniform float metallic;
uniform int kind;
uniform vec3 fogColor;
uniform float fogDensity;
uniform mat4 lightVP;
uniform float shadowOn;
uniform float shadowTexel;
uniform int lightCount;
uniform vec3 lightPos[MAX_LIGHTS];
uniform vec3 lightDir[MAX_LIGHTS];
uniform vec3 lightColor[MAX_LIGHTS];
// Range, cosine of the cone's half angle (below -1.5: no cone), cosine of half that.
uniform vec3 lightRangeCone[MAX_LIGHTS];
out vec4 finalColor;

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

float fbm(vec3 p)
{
    return noise(p) * 0.55 + noise(p * 2.03) * 0.3 + noise(p * 4.1) * 0.15;
}

// The sky as a reflection sees it: zenith to horizon above, a dim ground below, the sun's disc.
vec3 environment(vec3 d)
{
    vec3 c;
    if (d.y >= 0.0)
    {
        c = mix(skyHorizon, skyTop, pow(clamp(d.y, 0.0, 1.0), 0.45));
    }
    else
    {
        c = mix(skyHorizon * 0.55, groundAmbient * 0.9, clamp(-d.y * 5.0, 0.0, 1.0));
    }
    float s = max(dot(d, -sunDir), 0.0);
    c += sunColor * (pow(s, 900.0) * 6.0 + pow(s, 40.0) * 0.15);
    return c;
}

// The taps across of the filtered lookup are fixed when the shadowed family is compiled: a loop
// bound by a uniform costs software GL its mask bookkeeping on every pixel.
#ifndef SHADOW_TAPS
#define SHADOW_TAPS 1
#endif
float shadowAt(vec3 p, vec3 n)
{
#ifndef SHADOWS
    return 1.0;
#else
    vec3 c = fragShadow;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    c.z -= 0.0008;
#if SHADOW_TAPS == 1
    float lit = texture(texture2, c);
#else
    float sum = 0.0;
    const float centre = float(SHADOW_TAPS - 1) * 0.5;
    for (int x = 0; x < SHADOW_TAPS; x++)
    {
        for (int y = 0; y < SHADOW_TAPS; y++)
        {
            vec2 o = (vec2(float(x), float(y)) - centre) * shadowTexel * 1.5;
            sum += texture(texture2, vec3(c.xy + o, c.z));
        }
    }
    float lit = sum / float(SHADOW_TAPS * SHADOW_TAPS);
#endif
    // Fade out towards the map's rim so its edge never shows as a line on the ground.
    vec2 e = abs(c.xy - 0.5) * 2.0;
    float rim = smoothstep(0.8, 1.0, max(e.x, e.y));
    return mix(lit, 1.0, rim);
#endif
}

// World-space coordinates for the detail pattern: the plane the surface faces most.
vec2 worldUv(vec3 p, vec3 n)
{
    vec3 a = abs(n);
    if (a.y >= a.x && a.y >= a.z) return p.xz;
    if (a.x >= a.z) return p.zy;
    return p.xy;
}

// Two samples at unrelated scales and angles, and a slow patchy tint, so a tile never reads as repeating.
vec4 detail(vec2 uv, float scale)
{
    vec2 a = uv / scale;
    vec2 b = mat2(0.8, -0.6, 0.6, 0.8) * uv / (scale * 2.71) + vec2(0.37, 0.11);
    vec4 ta = texture(texture1, a);
    float tb = texture(texture1, b).r;
    // The wider, turned sample sets slow patches of lighter and darker ground under the fine grain.
    return vec4(ta.rgb * (0.45 + 0.7 * tb), ta.a);
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord * texScale) * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    // This world's front faces are the ones OpenGL calls back faces (see the cull mode).
    if (gl_FrontFacing) n = -n;
    vec3 v = normalize(viewPos - fragPosition);
    float dist = length(viewPos - fragPosition);
    float fd = fogDensity * dist;
    float fog = 1.0 - clamp(exp(-fd * fd), 0.0, 1.0);

#ifdef SIMPLE
    if (kind == 22)
    {
        finalColor = vec4(mix(base.rgb + emissive, fogColor, fog), base.a);
        return;
    }
    if (kind == 21)
    {
        // A soft dark oval under a body: the shadow of quality 0.
        float r = length(fragTexCoord * 2.0 - 1.0);
        float a = (1.0 - smoothstep(0.4, 1.0, r)) * 0.75;
        finalColor = vec4(0.0, 0.0, 0.0, a * (1.0 - fog));
        return;
    }
#endif
#ifdef PARTICLES
    if (kind == 11)
    {
        // A spark: white hot at its core, fading along the streak towards its tail.
        float across = 1.0 - abs(fragTexCoord.x);
        float along = clamp(fragTexCoord.y * 0.5 + 0.5, 0.0, 1.0);
        float a = across * across * (0.25 + 0.75 * along) * fragColor.a;
        vec3 c = (emissive + vec3(0.6)) * fragColor.rgb;
        finalColor = vec4(c * a, a);
        return;
    }
    if (kind == 12)
    {
        // Smoke: a soft round puff, lit from the sky and the sun, lumpy at its edge.
        float r = length(fragTexCoord);
        float lump = noise(vec3(fragTexCoord * 2.5, fragLocal.x * 3.0 + fragLocal.z));
        float a = (1.0 - smoothstep(0.25 + 0.25 * lump, 1.0, r)) * fragColor.a * colDiffuse.a;
        // A puff the camera is in or right up against thins away: a view in the plume still
        // sees the car, not a grey wall. fragLocal is the puff's centre.
        a *= smoothstep(0.6, 2.4, length(fragLocal - viewPos));
        vec3 c = colDiffuse.rgb * fragColor.rgb * (skyAmbient * 1.2 + sunColor * 0.55 * (0.6 + 0.4 * lump));
        c = mix(c, fogColor, fog);
        finalColor = vec4(c, a);
        return;
    }
#elif !defined(SIMPLE)

    vec3 albedo = base.rgb;
    float rough = 1.0 - smoothness;
    float specScale = 0.5 * smoothness;
    float coat = 0.0;
    float mirror = 0.0;
    vec3 mirrorTint = vec3(1.0);
    float damage = fragDamage.x;
    float crease = fragDamage.y;
    vec3 glow = emissive;

#ifdef WORLD
    {
        vec2 uv = worldUv(fragPosition, n);
        if (kind == 7)
        {
            vec4 dt = detail(uv, 8.0);
            albedo = mix(albedo * dt.rgb * 1.15, vec3(0.8, 0.79, 0.72), dt.a);
            specScale = 0.06;
            rough = 0.9;
        }
        else if (kind == 8)
        {
            vec4 dt = detail(uv, 6.0);
            albedo *= dt.rgb * 1.1 * (1.0 - 0.45 * dt.a);
            specScale = 0.05;
            rough = 0.85;
        }
        else if (kind == 9)
        {
            albedo *= detail(uv, 3.0).rgb * 1.25;
            specScale = 0.03;
            rough = 0.95;
        }
        else if (kind == 10)
        {
            albedo *= detail(uv, 4.0).rgb * 1.2;
            specScale = 0.02;
            rough = 0.95;
        }
        else
        {
            // Terrain: the paint layers arrive as vertex colours; grain at two scales on top.
            albedo *= detail(uv, 5.0).rgb * 1.25;
            specScale = 0.03;
            rough = 0.95;
        }
    }
#endif
#ifdef PAINT
    {
        // Crumpled metal: where the sheet folded it shades as flat facets with sharp lines
        // between them, the paint cracks to primer and bare steel along the fold lines and
        // loses its gloss, and where it was pushed it gets dirty.
        coat = 1.0;
        specScale *= 1.0 + metallic;
        if (damage > 0.004)
        {
            vec3 lp = fragLocal;
            float fold = crease;
            vec3 dpx = dFdx(fragPosition), dpy = dFdy(fragPosition);
            vec3 face = cross(dpx, dpy);
            float faceLength = length(face);
            float w = fwidth(fragPhase) * 2.0;
            // Creases packed a few pixels apart fade instead of widening, so a crushed car far
            // away does not turn into a contour map of lines.
            float seen = 1.0 - smoothstep(0.4, 0.9, w);
            if (faceLength > 1e-12)
            {
                // Each half wave of the fold pattern is a flat facet tilted away from the next:
                // the light breaks sharply at the crests and in the valleys, as on folded steel.
                vec3 g = (cross(dpy, face) * dFdx(fragPhase) + cross(face, dpx) * dFdy(fragPhase)) / (faceLength * faceLength);
                g -= n * dot(n, g);
                float gl = length(g);
                float downhill = clamp(sin(6.2831853 * fragPhase) * 5.0, -1.0, 1.0);
                vec3 tilt = gl > 1e-4 ? g / gl * downhill * 0.8 * smoothstep(0.1, 0.5, fold) * seen : vec3(0.0);
                face /= faceLength;
                if (dot(face, n) < 0.0) face = -face;
                n = normalize(mix(n, face, smoothstep(0.1, 0.6, fold) * 0.3) + tilt);
            }
            // One noise sample serves every ragged edge below: software GL pays for each one on
            // every painted pixel, dented or not.
            float grain = noise(lp * 11.0 + vec3(fragPhase * 0.9, 0.0, 0.0));
            float ragged = grain - 0.5;
            // Ridges at whole waves, valleys at halves; the distances to each, in half waves.
            float toRidge = abs(fract(fragPhase + 0.5) - 0.5) * 2.0 + ragged * 0.06;
            float toValley = abs(fract(fragPhase) - 0.5) * 2.0 + ragged * 0.06;
            float sharp = smoothstep(0.2, 0.7, fold);
            float ridgeCore = (1.0 - smoothstep(0.03, 0.06 + w, toRidge)) * seen;
            float ridgeHalo = (1.0 - smoothstep(0.08, 0.2 + w, toRidge)) * seen;
            float valley = 1.0 - smoothstep(0.05 + w, 0.35 + w, toValley);
            // Paint comes off a fold in flakes: broken along the ridge, never a clean stripe. A
            // panel that was only shoved back keeps its paint; only folding cracks it.
            float flakes = smoothstep(0.36, 0.5, grain);
            float crack = ridgeHalo * sharp * flakes;
            float grime = smoothstep(0.004, 0.06, damage) * (0.45 + 0.55 * grain);
            float primer = crack * 0.9;
            float bare = ridgeCore * smoothstep(0.55, 0.95, fold) * smoothstep(0.55, 0.7, grain);
            // The inside of each fold is in its own shadow.
            albedo *= 1.0 - 0.6 * valley * sharp;
            albedo = mix(albedo, albedo * vec3(0.45, 0.42, 0.38) + vec3(0.06, 0.05, 0.04), grime * 0.45);
            albedo = mix(albedo, vec3(0.27, 0.26, 0.24), primer);
            albedo = mix(albedo, vec3(0.55, 0.56, 0.58), bare);
            // Stretched and crazed paint loses its gloss.
            coat *= (1.0 - max(primer, grime * 0.4)) * (1.0 - 0.6 * sharp);
            rough = mix(rough, 0.6, 0.5 * sharp);
            mirror = bare * 0.15;
            mirrorTint = vec3(0.6, 0.62, 0.66);
            rough = mix(rough, 0.45, bare);
            specScale = mix(specScale, 0.6, bare);
        }
    }
#endif
#ifdef GLASS
    {
        mirror = 1.0;
        mirrorTint = vec3(1.0);
        coat = 0.0;
        rough = 0.03;
        specScale = 1.2;
        if (damage > 0.03 || crease > 0.35)
        {
            // Crazed safety glass: a web of cells whose borders turn milky white, where the glass
            // was pushed or its frame folded.
            vec2 q = vec2(fragLocal.x + fragLocal.z * 0.7, fragLocal.y + fragLocal.z * 0.4) * 22.0;
            vec2 cell = floor(q);
            vec2 f = fract(q);
            float d1 = 8.0, d2 = 8.0;
            for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
            {
                vec2 o = vec2(i, j);
                vec2 h = vec2(hash(vec3(cell + o, 1.0)), hash(vec3(cell + o, 7.1)));
                float d = length(o + h - f);
                if (d < d1) { d2 = d1; d1 = d; } else if (d < d2) d2 = d;
            }
            float crack = 1.0 - smoothstep(0.02, 0.07, d2 - d1);
            float amount = max(smoothstep(0.03, 0.12, damage), smoothstep(0.35, 0.8, crease));
            albedo = mix(albedo, vec3(0.75, 0.78, 0.8), crack * amount);
            mirror *= 1.0 - 0.5 * amount;
        }
    }
#endif
#ifdef MATTE
    // Surfaces that mirror nothing: this family has no reflection code at all.
    if (kind == 4)
    {
        rough = 0.75;
        specScale = 0.08;
    }
    else if (kind == 5)
    {
        rough = 0.6;
        specScale = 0.15;
    }
#endif
#ifdef GENERIC
    if (kind == 3)
    {
        mirror = 1.0;
        mirrorTint = albedo;
        albedo *= 0.15;
        rough = 0.1;
        specScale = 1.5;
    }
    else if (kind == 6)
    {
        // A lens glows brightest in its middle, as the bulb behind it shows through.
        vec2 c = fragTexCoord * 2.0 - 1.0;
        float core = 1.0 - smoothstep(0.0, 1.3, length(c));
        // A lamp's picture marks its bulbs in alpha: they glow, the housing round them barely.
        float bulbs = base.a;
        base.a = 1.0;
        glow = emissive * (0.65 + 0.9 * core) * (0.2 + 0.8 * bulbs);
        mirror = 0.6;
        rough = 0.04;
        specScale = 1.0;
    }
#endif

    float ndv = clamp(dot(n, v), 0.0, 1.0);
    float fresnel = pow(1.0 - ndv, 5.0);
    float shininess = exp2(10.0 * (1.0 - rough) + 1.0);
    float norm = (shininess + 8.0) / 25.0;

    float sunShadow = shadowAt(fragPosition, normalize(fragNormal) * (gl_FrontFacing ? -1.0 : 1.0));
    vec3 hemi = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec3 light = hemi;
    vec3 specular = vec3(0.0);
    float ndl = max(dot(n, -sunDir), 0.0);
    light += sunColor * ndl * sunShadow;
    vec3 h = normalize(-sunDir + v);
    float nh = max(dot(n, h), 0.0);
    specular += sunColor * pow(nh, shininess) * norm * specScale * ndl * sunShadow * 0.25;
#ifdef PAINT
    if (coat > 0.0)
    {
        specular += sunColor * pow(nh, 900.0) * 6.0 * coat * ndl * sunShadow;
    }
#endif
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
            float edge = smoothstep(lightRangeCone[i].y, lightRangeCone[i].z, c);
            fade *= edge * edge;
        }
        float nl = max(dot(n, l), 0.0);
        light += lightColor[i] * nl * fade;
        specular += lightColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * norm * specScale * nl * fade * 0.25;
    }

    vec3 color = albedo * light + specular;
#if !defined(WORLD) && !defined(MATTE)
    if (mirror > 0.0 || coat > 0.0)
    {
        vec3 r = reflect(-v, n);
        vec3 env = environment(r);
        // Reflections dim in the shade of the sun only slightly: the sky is still there.
        env *= mix(0.55, 1.0, sunShadow);
        float reflectance = coat * (0.04 + 0.96 * fresnel) * 0.9 + mirror * mix(0.12, 1.0, fresnel);
        color = mix(color, env * mirrorTint, clamp(reflectance * (kind == 2 ? 1.0 : 0.8), 0.0, 1.0));
        if (kind == 3) color += env * mirrorTint * 0.5;
    }
#endif
    // Where lamps stack past full white, roll the brightest channel off smoothly and
    // scale the others with it, so a lit wall keeps its colour and shading instead of
    // clipping to a flat white patch; everything below the knee is left as it was.
    float peak = max(color.r, max(color.g, color.b));
    const float knee = 0.75;
    if (peak > knee)
    {
        float rolled = knee + (1.0 - knee) * (1.0 - exp(-(peak - knee) / (1.0 - knee)));
        color *= rolled / peak;
    }
    color += glow;
    color = mix(color, fogColor, fog);
#ifdef GLASS
    // Glass seen at a glancing angle mirrors the sky more than it lets the cabin through.
    base.a = mix(base.a, 1.0, fresnel);
#endif
    finalColor = vec4(color, base.a);
#endif
}
