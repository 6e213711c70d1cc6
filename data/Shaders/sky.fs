#version 330
// A sky gradient from the view direction, with the sun's disc and glow. With HAZE_ONLY: the screen fog's
// haze alone, blended over what the camera's clear left (a solid colour, or the cameras drawn before it).
in vec2 fragTexCoord;
out vec4 finalColor;

uniform vec4 _TopColor;             // = 0.32 0.5 0.85 1 | _SkyTint
uniform vec4 _HorizonColor;         // = 0.75 0.82 0.9 1 | _GroundColor
uniform vec4 _BottomColor;          // = 0.25 0.24 0.22 1
uniform float _Exponent;            // = 0.6
uniform float _SunSize;             // = 1

uniform mat4 u_invViewProj;
uniform vec3 u_viewPos;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
uniform vec4 u_clip;
uniform float u_time;

#ifdef SCREEN_FOG
uniform sampler2D _NoiseTex;
uniform vec4 u_screenFog;           // alpha, noise strength, distance, distance fall-off
uniform vec4 u_screenFogEnd;        // max distance, its fall-off, height, height fall-off
uniform vec4 u_screenFogFlow;       // turbulence, speed, sky haze, sky speed
uniform vec4 u_screenFogSky;        // sky noise strength, sky alpha
uniform vec4 u_screenFogColor;
uniform vec4 u_screenFogColor2;
#include "noise_texture.glsl"
#include "screen_fog.glsl"
#endif

void main()
{
    vec4 far = u_invViewProj * vec4(fragTexCoord * 2.0 - 1.0, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - u_viewPos);
#ifdef HAZE_ONLY
    finalColor = screenFogHaze(dir);
    return;
#endif
    vec3 c = dir.y >= 0.0
        ? mix(_HorizonColor.rgb, _TopColor.rgb, pow(dir.y, max(_Exponent, 0.01)))
        : mix(_HorizonColor.rgb, _BottomColor.rgb, pow(-dir.y, 0.4));
    float s = max(dot(dir, -u_sunDir), 0.0);
    c += u_sunColor * (pow(s, 900.0 / max(_SunSize, 0.05)) * 2.0 + pow(s, 10.0) * 0.18);
#ifdef SCREEN_FOG
    c = screenFogSky(c, dir);
#endif
    finalColor = vec4(c, 1.0);
}
