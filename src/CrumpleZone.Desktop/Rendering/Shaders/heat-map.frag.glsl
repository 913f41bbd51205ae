#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;
uniform vec3 viewPos;
out vec4 finalColor;
void main()
{
    vec3 toEye = normalize(viewPos - fragPosition);
    float facing = abs(dot(normalize(fragNormal), toEye));
    finalColor = vec4(fragColor.rgb * (0.45 + 0.55 * facing), 1.0);
}
