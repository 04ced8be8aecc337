#version 330
//! blend: alpha
// Screen fade: an iris that closes as "_Progress" goes from 0 (open) to 1 (covered).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 10) in vec4 instanceRow0;
layout(location = 11) in vec4 instanceRow1;
layout(location = 12) in vec4 instanceRow2;
layout(location = 13) in vec4 instanceColor;
layout(location = 14) in vec4 instanceParams;

uniform mat4 mvp;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    vec4 p = vec4(vertexPosition, 1.0);
    vec3 world = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));
    vec3 n = vec3(dot(instanceRow0.xyz, vertexNormal), dot(instanceRow1.xyz, vertexNormal), dot(instanceRow2.xyz, vertexNormal));
    fragPosition = world;
    fragTexCoord = vertexTexCoord;
    fragNormal = n;
    fragColor = vertexColor * instanceColor;
    gl_Position = mvp * vec4(world, 1.0);
}
