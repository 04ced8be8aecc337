#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec3 viewPos;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambientColor;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform float fogEnabled;
uniform float _Glossiness;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    vec3 n = normalize(fragNormal);
    vec3 toSun = -normalize(sunDir);
    // Wrapped diffuse keeps the shadowed side soft rather than black.
    float diffuse = clamp((dot(n, toSun) + 0.35) / 1.35, 0.0, 1.0);
    vec3 sky = mix(ambientColor * 0.75, ambientColor * 1.05, n.y * 0.5 + 0.5);
    vec3 v = normalize(viewPos - fragPosition);
    vec3 h = normalize(v + toSun);
    float gloss = 0.25 + 0.75 * clamp(_Glossiness, 0.0, 1.0);
    float spec = pow(max(dot(n, h), 0.0), 24.0 + 64.0 * gloss) * 0.35 * gloss;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
    vec3 lit = base.rgb * (sky + sunColor * diffuse * 0.8) + sunColor * spec + rim;
    float dist = length(viewPos - fragPosition);
    float fog = fogEnabled * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, fog), base.a);
}
