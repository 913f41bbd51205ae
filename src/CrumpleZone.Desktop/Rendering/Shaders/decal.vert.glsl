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
