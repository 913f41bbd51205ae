/*
 * Holds the GLSL text for the lit surfaces, the depth-only shadow pass, the sky and the final edge
 * smoothing. For swaps the marker under the #version line for a family's text; LitShader does this
 * to Vertex and Fragment with the same family, so the #ifdef blocks of both stages agree. The
 * vertex stage hands on position, normal, damage and shadow coordinates, and the fragment stage
 * picks a surface by family first and by the kind uniform second. The depth, sky and smoothing
 * sources carry no marker and compile as they stand. LitShader finds uniforms by name, so a rename
 * must be made in both places.
 */
namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The GLSL of the one shader every surface is drawn with. One program with a surface kind
/// switch keeps the uniform set small and the state changes few; the kinds match
/// <see cref="CrumpleZone.Engine.Rendering.SurfaceKind"/>, plus a few the renderer uses itself.
/// Texture units: 0 the material's texture, 1 the world detail pattern of the kind, 2 the sun's
/// shadow map. The second UV channel carries, per vertex, how far the mesh has been pushed from
/// its built shape (x, metres) and how unevenly it moved against its neighbours (y).
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Fragment repeats this number as a literal in its own #define, since the raw string takes
    /// nothing from C#; change both together. The define sizes the four lamp arrays and bounds the
    /// lamp loop, which also stops at lightCount. LitShader.SetLights passes its count straight to
    /// the uploads, so callers must stay within this limit. One lamp fills the same index in all
    /// four arrays. In lightRangeCone, x is the range, which must be above zero because the
    /// distance is divided by it, and y is the cosine of the cone's edge; a y of -1.5 or less,
    /// which no cosine can reach, means a lamp without a cone.
    /// </summary>
    public const int MaxLights = 8;

    // Kinds the renderer draws on its own, after the engine's surface kinds.
    public const int KindTerrain = 20;
    /// <summary>
    /// Fragment tests for this as a literal 21, and only inside its SIMPLE block, so the blob must
    /// be drawn with a family that defines SIMPLE. The quad's UVs have to run from 0 to 1, because
    /// the oval is measured from their middle: up to radius 0.4 the alpha is 0.75, at 0.7 it is
    /// 0.375, and from 1.0 outwards, corners included, it is 0. Texture and tint have no effect on
    /// the result. The colour is plain black, so the darkening comes from alpha blending, and fog
    /// lowers the alpha rather than tinting the blob, which lets it vanish with distance.
    /// </summary>
    public const int KindBlob = 21;
    /// <summary>
    /// Also a literal in Fragment's SIMPLE block, as 22. It adds the emissive colour to the tinted
    /// texture, mixes in fog and returns, so sun, lamps, shadows and the highlight roll-off do not
    /// touch it. With a base of 0.4, an emissive of 0.2, a fog colour of 0.8 and half fog, a
    /// channel comes out at 0.7. The base alpha is kept. SIMPLE leaves out the whole lighting
    /// section that follows, so a new kind for that family needs its own branch that writes
    /// finalColor; otherwise its pixels have no defined colour.
    /// </summary>
    public const int KindUnlit = 22;

    /// <summary>The source with the family's switch turned on: only that family's code is compiled in.</summary>
    public static string For(string source, string family) => source.Replace("//DEFINES", family, StringComparison.Ordinal);

    /// <summary>
    /// For particles the UV packs corner and size: (-0.2, 0.2) gives corner (-1, 1) and size 0.2,
    /// and size 0 collapses the sprite to a point. The positions skip matModel but still pass
    /// through mvp, so the model matrix must be identity. Smoke changes its up axis when seen from
    /// nearly straight above or below, where the cross product would shrink to nothing. The shadow
    /// lookup moves out further on slanted faces: with a shadowTexel of 0.001 it is 0.012 facing
    /// the sun and 0.072 edge-on. There is no divide by w, so lightVP must be orthographic.
    /// </summary>
    public const string Vertex = """
        #version 330
        //DEFINES
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform int kind;
        uniform mat4 lightVP;
        uniform vec3 sunDir;
        uniform float shadowTexel;
        out vec3 fragPosition;
        out vec3 fragShadow;
        out vec2 fragTexCoord;
        out vec2 fragDamage;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragLocal;
        void main()
        {
            fragColor = vertexColor;
            fragDamage = vertexTexCoord2;
            fragLocal = vertexPosition;
        #ifdef PARTICLES
            {
                // Particle pools live in world space; each particle is four vertices at its
                // centre, spread here into a sprite facing the camera (smoke) or a streak along
                // its velocity, which the normal carries (sparks). The UV is the corner times the size.
                vec3 centre = vertexPosition;
                vec2 corner = sign(vertexTexCoord);
                float size = abs(vertexTexCoord.x);
                vec3 toCam = normalize(viewPos - centre);
                vec3 world;
                if (kind == 12)
                {
                    vec3 up0 = abs(toCam.y) > 0.95 ? vec3(1.0, 0.0, 0.0) : vec3(0.0, 1.0, 0.0);
                    vec3 right = normalize(cross(up0, toCam));
                    vec3 up = cross(toCam, right);
                    world = centre + (right * corner.x + up * corner.y) * size;
                }
                else
                {
                    float len = length(vertexNormal);
                    vec3 dir = len > 1e-5 ? vertexNormal / len : vec3(0.0, 1.0, 0.0);
                    vec3 side = cross(dir, toCam);
                    side = length(side) > 1e-4 ? normalize(side) : vec3(1.0, 0.0, 0.0);
                    world = centre + side * corner.x * size + dir * corner.y * max(len, size);
                }
                fragPosition = world;
                fragTexCoord = corner;
                fragNormal = toCam;
                gl_Position = mvp * vec4(world, 1.0);
                return;
            }
        #endif
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef SHADOWS
            // Looked up a little out along the normal, so lit faces do not shadow themselves.
            float ndl = clamp(dot(fragNormal, -sunDir), 0.0, 1.0);
            vec4 sc = lightVP * vec4(fragPosition + fragNormal * (shadowTexel * 60.0) * (1.2 - ndl), 1.0);
            fragShadow = sc.xyz * 0.5 + 0.5;
        #else
            fragShadow = vec3(0.5);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Family blocks only set albedo, roughness, specular, coat, mirror and glow; the shared code
    /// after them does the lighting, so a new surface belongs before it. Paint layers go on in
    /// order, grime, scratches, primer, bare steel, each covering the last, and damage up to 0.004
    /// leaves paint untouched. Shadow taps are per side: 3 means 9 comparisons. A lamp at half its
    /// range keeps about 0.12 of its strength. The roll-off turns a peak of 1.0 into about 0.91 and
    /// scales all channels alike. Glow is added after it so lenses stay bright, and fog comes last
    /// so it covers glow too.
    /// </summary>
    public const string Fragment = """
        #version 330
        //DEFINES
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragDamage;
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
        uniform int shadowTaps;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightDir[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform vec2 lightRangeCone[MAX_LIGHTS];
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

        float shadowAt(vec3 p, vec3 n)
        {
        #ifndef SHADOWS
            return 1.0;
        #else
            vec3 c = fragShadow;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            c.z -= 0.0008;
            float sum = 0.0;
            float count = 0.0;
            float centre = float(shadowTaps - 1) * 0.5;
            for (int x = 0; x < 5; x++)
            {
                if (x >= shadowTaps) break;
                for (int y = 0; y < 5; y++)
                {
                    if (y >= shadowTaps) break;
                    vec2 o = (vec2(float(x), float(y)) - centre) * shadowTexel * 1.5;
                    sum += texture(texture2, vec3(c.xy + o, c.z));
                    count += 1.0;
                }
            }
            float lit = sum / max(count, 1.0);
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
                // Crumpled metal: where the skin was pushed the folds catch the light, the paint
                // gets dirty and scratched, then scrapes to grey primer and to bare steel.
                coat = 1.0;
                specScale *= 1.0 + metallic;
                if (damage > 0.004)
                {
                    vec3 lp = fragLocal;
                    float bend = smoothstep(0.01, 0.12, damage) + clamp(crease * 8.0, 0.0, 1.5);
                    float e = 0.04;
                    vec3 k = lp * 11.0;
                    float n0 = noise(k);
                    vec3 grad = vec3(noise(k + vec3(e, 0, 0)) - n0, noise(k + vec3(0, e, 0)) - n0, noise(k + vec3(0, 0, e)) - n0) / e;
                    n = normalize(n - (grad - n * dot(grad, n)) * 0.22 * bend);
                    float ragged = noise(lp * 23.0) - 0.5;
                    float grime = smoothstep(0.004, 0.05, damage) * (0.45 + 0.55 * noise(lp * 37.0 + 5.0));
                    float primer = smoothstep(0.06, 0.11, damage + ragged * 0.07 + crease * 0.6);
                    float bare = smoothstep(0.11, 0.17, damage + ragged * 0.09 + crease * 0.9);
                    // Fine straight scratches along the scrape, in patches, where the paint still holds.
                    float streak = abs(sin(dot(lp, vec3(9.0, 140.0, 23.0)) + ragged * 1.2));
                    float patchy = smoothstep(0.45, 0.7, noise(lp * 6.0 + 11.0));
                    float scratch = step(0.96, streak) * patchy * smoothstep(0.01, 0.05, damage) * (1.0 - primer);
                    albedo = mix(albedo, albedo * vec3(0.45, 0.42, 0.38) + vec3(0.06, 0.05, 0.04), grime * 0.6);
                    albedo = mix(albedo, vec3(0.8, 0.8, 0.78), scratch * 0.7);
                    albedo = mix(albedo, vec3(0.56, 0.57, 0.55), primer);
                    albedo = mix(albedo, vec3(0.62, 0.63, 0.66), bare);
                    coat *= 1.0 - max(primer, grime * 0.6);
                    mirror = bare * 0.45;
                    mirrorTint = vec3(0.6, 0.62, 0.66);
                    rough = mix(rough, 0.35, bare);
                    specScale = mix(specScale, 0.9, bare);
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
                if (damage > 0.006)
                {
                    // Crazed safety glass: a web of cells whose borders turn milky white.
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
                    float amount = smoothstep(0.006, 0.04, damage);
                    albedo = mix(albedo, vec3(0.75, 0.78, 0.8), crack * amount);
                    mirror *= 1.0 - 0.5 * amount;
                }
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
            else if (kind == 4)
            {
                rough = 0.75;
                specScale = 0.08;
            }
            else if (kind == 5)
            {
                rough = 0.6;
                specScale = 0.15;
            }
            else if (kind == 6)
            {
                // A lens glows brightest in its middle, as the bulb behind it shows through.
                vec2 c = fragTexCoord * 2.0 - 1.0;
                float core = 1.0 - smoothstep(0.0, 1.3, length(c));
                glow = emissive * (0.65 + 0.9 * core);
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
            if (coat > 0.0)
            {
                specular += sunColor * pow(nh, 900.0) * 6.0 * coat * ndl * sunShadow;
            }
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
                specular += lightColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * norm * specScale * nl * fade * 0.25;
            }

            vec3 color = albedo * light + specular;
        #ifndef WORLD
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
            finalColor = vec4(color, base.a);
        #endif
        }
        """;

    /// <summary>Depth only, for the shadow pass.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The useful output of this pass is the depth the GPU takes from gl_Position; the constant
    /// white only gives the declared output a value. Nothing is discarded and no texture or alpha
    /// is read, so whatever is drawn here casts a solid shadow of its full outline, see-through or
    /// not. The mvp used with DepthVertex has to combine the model matrix with the same light
    /// matrix that the lit shader receives as lightVP. Otherwise shadowAt would compare depths from
    /// two different projections, and its small bias of 0.0008 could not hide the mismatch.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The sky's rectangle, given in window pixels, put at the far plane: drawn after the solid
    /// surfaces, it only shades the pixels they left empty.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform vec2 screenSize;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = vec4(vertexPosition.x / screenSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screenSize.y * 2.0, 1.0, 1.0);
        }
        """;

    /// <summary>The sky behind everything: a gradient from the zenith to a hazy horizon, the sun's glow, a darker ground below.</summary>
    public const string SkyFragment = """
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
        """;

    /// <summary>Edge smoothing over the finished picture (a small FXAA), for windows without multisampling.</summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 rgbM = texture(texture0, uv).rgb;
            vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            float lM = luma(rgbM), lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.04, lMax * 0.12))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv + dir * -0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
