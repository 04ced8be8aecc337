#version 330
in vec2 fragTexCoord;
out vec4 finalColor;

void main()
{
    // U across the track in red, V along it (repeating every unit) in green.
    finalColor = vec4(fract(fragTexCoord.x), fract(fragTexCoord.y), 0.25, 1.0);
}
