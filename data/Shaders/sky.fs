#version 330
// A sky gradient from the view direction, with the sun's disc and glow. With HAZE_ONLY: the screen fog's
// haze alone, blended over what the camera's clear left (a solid colour, or the cameras drawn before it).
in vec3 fragRay;
out vec4 finalColor;

uniform vec4 _TopColor;             // = 0.32 0.5 0.85 1 | _SkyTint
uniform vec4 _HorizonColor;         // = 0.75 0.82 0.9 1 | _GroundColor
uniform vec4 _BottomColor;          // = 0.25 0.24 0.22 1
uniform float _Exponent;            // = 0.6
uniform float _SunSize;             // = 1

uniform vec3 u_viewPos;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
uniform vec4 u_clip;
uniform float u_time;

#ifdef SCREEN_FOG
uniform sampler2D _NoiseTex;
#include "noise_texture.glsl"
#include "screen_fog.glsl"
#endif

void main()
{
    vec3 dir = normalize(fragRay);
#ifdef HAZE_ONLY
    finalColor = screenFogHaze(dir);
    return;
#endif
    // Above the horizon towards the top colour, below it towards the bottom one; one power for either side.
    float up = step(0.0, dir.y);
    float g = pow(abs(dir.y), mix(0.4, max(_Exponent, 0.01), up));
    vec3 c = mix(_HorizonColor.rgb, mix(_BottomColor.rgb, _TopColor.rgb, up), g);
    // The sun's disc and glow: two powers of one logarithm.
    float ls = log2(max(dot(dir, -u_sunDir), 1e-6));
    c += u_sunColor * (exp2(ls * (900.0 / max(_SunSize, 0.05))) * 2.0 + exp2(ls * 10.0) * 0.18);
#ifdef SCREEN_FOG
    c = screenFogSky(c, dir);
#endif
    finalColor = vec4(c, 1.0);
}
