#version 330
// A vignette with no colour adjustment laid straight onto the image: its colour blended over the image by its
// weight at the pixel, the same weight the colour grade gives it.
in vec2 fragTexCoord;
out vec4 finalColor;

uniform float _VignetteIntensity;   // = 0
uniform float _VignetteSmoothness;  // = 0.4
uniform vec4 _VignetteColor;        // = 0 0 0 1
uniform vec4 _VignetteCenter;       // = 0.5 0.5 0 0

uniform vec4 u_screen;

void main()
{
    float aspect = u_screen.x / max(u_screen.y, 1.0);
    vec2 d = (fragTexCoord - _VignetteCenter.xy) * vec2(aspect, 1.0);
    float dist = length(d) / length(vec2(aspect, 1.0) * 0.5);
    float start = 1.0 - clamp(_VignetteIntensity, 0.0, 1.0);
    float edge = smoothstep(start, start + max(_VignetteSmoothness, 0.01), dist);
    finalColor = vec4(_VignetteColor.rgb, edge * clamp(_VignetteIntensity * 1.6, 0.0, 1.0));
}
