#version 330
//DEFINES
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
// x: the vertex's place in the fold pattern of a deformed mesh (waves); 0 elsewhere.
in vec4 vertexTangent;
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
out float fragPhase;
out vec4 fragColor;
out vec3 fragNormal;
out vec3 fragLocal;
void main()
{
    fragColor = vertexColor;
    fragDamage = vertexTexCoord2;
    fragPhase = vertexTangent.x;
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
