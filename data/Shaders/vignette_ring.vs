#version 330
// The vignette's ring (see the ring mesh): its inner points on the circle inside which the vignette lays nothing,
// its outer ones far beyond the screen's corners, so the middle of the screen is never drawn.
in vec3 vertexPosition;

out vec2 fragTexCoord;

uniform float _VignetteIntensity;   // = 0
uniform vec4 _VignetteCenter;       // = 0.5 0.5 0 0

uniform vec4 u_screen;

void main()
{
    float aspect = u_screen.x / max(u_screen.y, 1.0);
    float start = 1.0 - clamp(_VignetteIntensity, 0.0, 1.0);
    // In the fragment shader's measure, where the weight starts to rise; the polygon stays inside that circle.
    float radius = vertexPosition.z > 0.5 ? 8.0 : start * length(vec2(aspect, 1.0) * 0.5);
    vec2 uv = _VignetteCenter.xy + vertexPosition.xy * radius / vec2(aspect, 1.0);
    fragTexCoord = uv;
    gl_Position = vec4(uv * 2.0 - 1.0, 0.0, 1.0);
}
