#version 330
// Gradient fog: the image tinted by depth through a colour ramp.
in vec2 fragTexCoord;
out vec4 finalColor;

uniform sampler2D _MainTex;
uniform float _MainTex_Flip;
uniform sampler2D _CameraDepthTexture;
uniform float _CameraDepthTexture_Flip;
uniform sampler2D _ColorRamp;       // = white
uniform float _ColorRamp_Flip;
uniform float _FogAmount;           // = 100
uniform float _FogIntensity;        // = 1

uniform vec4 u_clip;

vec4 sampleFlip(sampler2D t, vec2 uv, float flip) { return texture(t, vec2(uv.x, flip > 0.5 ? uv.y : 1.0 - uv.y)); }

#include "screen_image.glsl"

float linearDepth(float d)
{
    float n = u_clip.x;
    float f = u_clip.y;
    if (u_clip.z > 0.5) return n + d * (f - n);
    float z = d * 2.0 - 1.0;
    return 2.0 * n * f / (f + n - z * (f - n));
}

void main()
{
    vec4 src = pixelOf(_MainTex, fragTexCoord, _MainTex_Flip);
    float depth = linearDepth(pixelOf(_CameraDepthTexture, fragTexCoord, _CameraDepthTexture_Flip).r);
    float t = clamp(depth / max(_FogAmount, 0.001), 0.0, 1.0);
    vec4 ramp = sampleFlip(_ColorRamp, vec2(t, 0.5), _ColorRamp_Flip);
    finalColor = vec4(mix(src.rgb, ramp.rgb, clamp(t * ramp.a * _FogIntensity, 0.0, 1.0)), src.a);
}
