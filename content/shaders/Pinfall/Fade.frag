#version 330
in vec4 fragColor;
uniform float _Progress;
uniform vec2 screenSize;
out vec4 finalColor;

void main()
{
    // Distance from the middle of the screen, in screen heights.
    vec2 d = (gl_FragCoord.xy - 0.5 * screenSize) / max(screenSize.y, 1.0);
    float reach = length(vec2(0.5 * screenSize.x / max(screenSize.y, 1.0), 0.5)) + 0.04;
    float radius = (1.0 - clamp(_Progress, 0.0, 1.0)) * reach - 0.03;
    float cover = smoothstep(radius - 0.015, radius + 0.015, length(d));
    finalColor = vec4(fragColor.rgb, fragColor.a * cover);
}
