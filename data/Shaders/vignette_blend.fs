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

#include "vignette.glsl"

void main()
{
    finalColor = vec4(_VignetteColor.rgb, vignetteWeight(fragTexCoord, _VignetteIntensity, _VignetteSmoothness, _VignetteCenter.xy));
}
