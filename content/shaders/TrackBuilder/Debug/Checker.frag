#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform vec3 sunDir;
out vec4 finalColor;

void main()
{
    vec2 cell = floor(fragTexCoord * vec2(8.0, 4.0));
    float checker = mod(cell.x + cell.y, 2.0);
    vec3 c = mix(vec3(0.25, 0.25, 0.3), vec3(0.9, 0.9, 0.95), checker);
    float light = 0.6 + 0.4 * max(dot(normalize(fragNormal), -normalize(sunDir)), 0.0);
    finalColor = vec4(c * light, 1.0);
}
