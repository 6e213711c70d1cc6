#version 330
// Distance-and-height fog with drifting noise, and a haze over the sky, from the depth image.
in vec2 fragTexCoord;
out vec4 finalColor;

uniform sampler2D _MainTex;
uniform float _MainTex_Flip;
uniform sampler2D _CameraDepthTexture;
uniform float _CameraDepthTexture_Flip;
uniform sampler2D _NoiseTex;
uniform float _FogAlpha;            // = 0.6
uniform float _NoiseStrength;       // = 0.4
uniform float _FogDistance;         // = 0.01
uniform float _FogDistanceFallOff;  // = 0.04
uniform float _FogMaxDistance;      // = 1
uniform float _FogMaxDistanceFallOff; // = 0
uniform float _FogHeight;           // = 20
uniform float _FogHeightFallOff;    // = 1
uniform float _Turbulence;          // = 0.4
uniform float _FogSpeed;            // = 0.005
uniform vec4 _FogColor;             // = 0.89 0.89 0.89 1
uniform vec4 _FogColor2;            // = 0.89 0.89 0.89 1
uniform float _SkyHaze;             // = 350
uniform float _SkySpeed;            // = 0.3
uniform float _SkyNoiseStrength;    // = 0.6
uniform float _SkyAlpha;            // = 0

uniform mat4 u_invViewProj;
uniform vec3 u_viewPos;
uniform vec4 u_clip;
uniform float u_time;

vec4 sampleFlip(sampler2D t, vec2 uv, float flip) { return texture(t, vec2(uv.x, flip > 0.5 ? uv.y : 1.0 - uv.y)); }

#include "noise_texture.glsl"

void main()
{
    vec4 src = sampleFlip(_MainTex, fragTexCoord, _MainTex_Flip);
    float d = sampleFlip(_CameraDepthTexture, fragTexCoord, _CameraDepthTexture_Flip).r;
    vec4 w = u_invViewProj * vec4(fragTexCoord * 2.0 - 1.0, d * 2.0 - 1.0, 1.0);
    vec3 p = w.xyz / w.w;
    vec3 ray = p - u_viewPos;
    float dist = length(ray);
    vec3 dir = ray / max(dist, 0.0001);
    float far = u_clip.y;
    float t = u_time;

    if (d >= 0.99999)
    {
        float haze = clamp(1.0 - max(dir.y, 0.0) * far / max(_SkyHaze, 1.0), 0.0, 1.0);
        float n = fbm(vec3(dir.xz / max(dir.y + 0.3, 0.05) * 2.0 + t * _SkySpeed * 0.2, t * _SkySpeed * 0.05));
        float a = _SkyAlpha * haze * (1.0 - _SkyNoiseStrength + _SkyNoiseStrength * n);
        finalColor = vec4(mix(src.rgb, mix(_FogColor.rgb, _FogColor2.rgb, n), clamp(a, 0.0, 1.0)), src.a);
        return;
    }

    float dn = dist / far;
    float fd = clamp((dn - _FogDistance) / max(_FogDistanceFallOff, 0.0001), 0.0, 1.0);
    if (_FogMaxDistance < 1.0)
        fd *= 1.0 - clamp((dn - _FogMaxDistance) / max(_FogMaxDistanceFallOff, 0.0001), 0.0, 1.0);
    float fh = _FogHeightFallOff <= 0.0
        ? step(p.y, _FogHeight)
        : clamp((_FogHeight - p.y) / max(_FogHeightFallOff * abs(_FogHeight), 0.001), 0.0, 1.0);
    vec3 q = p * 0.04 + vec3(t * _FogSpeed * 20.0, 0.0, t * _FogSpeed * 7.0);
    q += _Turbulence * 0.08 * vec3(fbm(q * 1.7 + t * 0.1), 0.0, fbm(q * 1.3 - t * 0.1));
    float n = fbm(q);
    float a = _FogAlpha * fd * fh * (1.0 - _NoiseStrength + _NoiseStrength * n);
    finalColor = vec4(mix(src.rgb, mix(_FogColor.rgb, _FogColor2.rgb, n), clamp(a, 0.0, 1.0)), src.a);
}
