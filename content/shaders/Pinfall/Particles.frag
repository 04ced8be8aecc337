#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    float d = length(fragTexCoord * 2.0 - 1.0);
    float soft = 1.0 - smoothstep(0.45, 1.0, d);
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(c.rgb, c.a * soft);
}
