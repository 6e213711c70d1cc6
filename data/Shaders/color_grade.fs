#version 330
// Saturation, contrast, exposure, colour filter and vignette of the post-processing volumes.
in vec2 fragTexCoord;
out vec4 finalColor;

uniform sampler2D _MainTex;
uniform float _MainTex_Flip;
uniform float _Saturation;          // = 0
uniform float _Contrast;            // = 0
uniform float _PostExposure;        // = 0
uniform vec4 _ColorFilter;          // = 1 1 1 1
uniform float _VignetteIntensity;   // = 0
uniform float _VignetteSmoothness;  // = 0.4
uniform vec4 _VignetteColor;        // = 0 0 0 1
uniform vec4 _VignetteCenter;       // = 0.5 0.5 0 0

uniform vec4 u_screen;

#include "screen_image.glsl"
#include "vignette.glsl"

void main()
{
    vec4 src = pixelOf(_MainTex, fragTexCoord, _MainTex_Flip);
    vec3 c = src.rgb * exp2(_PostExposure) * _ColorFilter.rgb;
    float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(l), c, 1.0 + _Saturation / 100.0);
    c = (c - 0.5) * (1.0 + _Contrast / 100.0) + 0.5;

    c = mix(c, _VignetteColor.rgb, vignetteWeight(fragTexCoord, _VignetteIntensity, _VignetteSmoothness, _VignetteCenter.xy));
    finalColor = vec4(max(c, 0.0), src.a);
}
