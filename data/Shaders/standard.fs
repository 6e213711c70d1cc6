#version 330
// The lit (or, with UNLIT, unlit) surface of the game's materials. The renderer compiles it per use:
// SURFACE_EFFECTS for draws that switch an effect on, POINT_LIGHTS for frames with point lights,
// ALPHA_CLIP for cut-out materials (a shader that can discard loses the early depth test), SCREEN_FOG for
// the opaque draws of a camera with a screen fog (SCREEN_FOG_SWIRL when it swirls), UNTEXTURED for surfaces
// without an image, FOG_LINEAR or FOG_OFF for the frame's distance fog.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

out vec4 finalColor;

uniform sampler2D _MainTex;         // = white | _BaseMap
uniform float _MainTex_Flip;
uniform vec4 _MainTex_ST;           // = 1 1 0 0 | _BaseMap_ST
uniform vec4 _Color;                // = 1 1 1 1 | _BaseColor _MainColor _TintColor
uniform vec4 _EmissionColor;        // = 0 0 0 0
uniform float _Alpha;               // = 1
uniform float _BaseAlpha;           // = 1
uniform float _FadeProgress;        // = 0
uniform float _Cutoff;              // = 0.5

uniform float _ActivateArmor;       // = 0
uniform float _ArmorBlend;          // = -1
uniform vec4 _ArmorColor;           // = 0.62 0.8 1 1

uniform float _OBActivate;          // = 0
uniform float _OBBlend;             // = 0
uniform vec4 _OBLineColor;          // = 1 1 1 1
uniform vec4 _OBFresnelColor;       // = 1 1 1 1
uniform float _OBFresnelBias;       // = 0
uniform float _OBFresnelScale;      // = 0
uniform float _OBFresnelPower;      // = 0
uniform float _OBLineWidth;         // = 0
uniform float _OBNoiseScale;        // = 0
uniform vec4 _OBPanDirection;       // = 0 0 0 0
uniform float _OBPanSpeed;          // = 0

uniform float _DECOY_ACTIVATED_ON;  // = 0
uniform float _DECOY_ACTIVATED;     // = 0
uniform float _DecoyVFX;            // = 0

uniform float _ActivateDeathTeleport; // = 0
uniform vec4 _DeathPosition;        // = 0 0 0 0
uniform float _CharacterHeight;     // = 2
uniform float _TeleportOverlay;     // = 0
uniform float _DissolveThreshold;   // = 0
uniform float _FinalOverlay;        // = 0
uniform float _InverseDissolve;     // = 0
uniform float _FlashIntensity;      // = 0
uniform vec4 _GridColor;            // = 0.3 0.9 1 1
uniform vec4 _FresnelColor;         // = 0.5 0.9 1 1
uniform vec4 _FlashColor;           // = 1 1 1 1
uniform float _Grid2DSize;          // = 80

uniform float HighFogValue;         // = 0
uniform float LowFogValue;          // = 0

uniform float u_alphaClip;
uniform float u_surface;
uniform vec3 u_viewPos;
uniform float u_time;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
uniform vec3 u_ambientSky;
uniform vec3 u_ambientEquator;
uniform vec3 u_ambientGround;
uniform vec4 u_fogColor;
uniform vec4 u_fogParams;
uniform int u_pointCount;
uniform vec4 u_pointPos[4];
uniform vec4 u_pointColor[4];
uniform vec4 u_pointSpot[4];
uniform vec4 u_clip;

#include "noise.glsl"

vec3 ambient(vec3 n)
{
    return mix(u_ambientEquator, n.y >= 0.0 ? u_ambientSky : u_ambientGround, abs(n.y));
}

#include "fog.glsl"

#ifdef SCREEN_FOG
uniform sampler2D _NoiseTex;
#include "noise_texture.glsl"
#include "screen_fog.glsl"
#endif

vec3 applyFog(vec3 c, vec3 p, float dist, bool additive)
{
    float f = fogFactor(dist);
    if (HighFogValue != LowFogValue)
        f *= 1.0 - 0.85 * clamp((HighFogValue - p.y) / (HighFogValue - LowFogValue), 0.0, 1.0);
    return additive ? c * f : mix(u_fogColor.rgb, c, f);
}

void main()
{
#ifdef UNTEXTURED
    vec4 albedo = _Color * fragColor;
#else
    vec2 uv = fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    vec4 tex = texture(_MainTex, vec2(uv.x, _MainTex_Flip > 0.5 ? uv.y : 1.0 - uv.y));
    vec4 albedo = tex * _Color * fragColor;
#endif
#ifdef ALPHA_CLIP
    if (u_alphaClip >= 0.0 && albedo.a < u_alphaClip) discard;
#endif
    float alpha = albedo.a * _Alpha * _BaseAlpha * (1.0 - clamp(_FadeProgress, 0.0, 1.0));

    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    // The eye's distance and direction from one reciprocal square root: the fogs take the distance.
    vec3 toEye = u_viewPos - fragPosition;
    float d2 = max(dot(toEye, toEye), 1e-12);
    float invDist = inversesqrt(d2);
    float dist = d2 * invDist;
    vec3 v = toEye * invDist;
#ifdef SURFACE_EFFECTS
    float ndv = max(dot(n, v), 0.0);
    float rim = pow(1.0 - ndv, 2.0);

    if (_ActivateDeathTeleport > 0.5)
    {
        float h = clamp((fragPosition.y - _DeathPosition.y) / max(_CharacterHeight, 0.01), 0.0, 1.0);
        float jitter = noise(fragPosition * 7.0) * 0.18;
        if (_InverseDissolve > 0.5) { if (h > _DissolveThreshold * 1.2 - jitter) discard; }
        else if (1.0 - h < _DissolveThreshold * 1.2 - jitter) discard;
    }
#endif

    vec3 color;
#ifdef UNLIT
    color = albedo.rgb;
#else
    float ndl = max(dot(n, -u_sunDir), 0.0);
    vec3 light = ambient(n) + u_sunColor * ndl;
#ifdef POINT_LIGHTS
    for (int i = 0; i < u_pointCount; i++)
    {
        vec3 l = u_pointPos[i].xyz - fragPosition;
        float d = max(length(l), 0.0001);
        l /= d;
        float att = clamp(1.0 - d / u_pointPos[i].w, 0.0, 1.0);
        att *= att;
        if (u_pointColor[i].w > 0.5) att *= smoothstep(u_pointSpot[i].w, u_pointSpot[i].w + 0.05, dot(-l, u_pointSpot[i].xyz));
        light += u_pointColor[i].rgb * max(dot(n, l), 0.0) * att;
    }
#endif
    vec3 h = normalize(v - u_sunDir);
    // The 32nd power by squaring: a few products in place of a logarithm and an exponential.
    float s = max(dot(n, h), 0.0);
    s *= s; s *= s; s *= s; s *= s; s *= s;
    color = albedo.rgb * light + u_sunColor * s * 0.12;
#endif
    color += _EmissionColor.rgb;

#ifdef SURFACE_EFFECTS
    // Armour: a cool metallic sheen with moving bands, blended in from -1 to 1.
    float armour = _ActivateArmor * clamp((_ArmorBlend + 1.0) * 0.5, 0.0, 1.0);
    if (armour > 0.0)
    {
        float bands = 0.5 + 0.5 * sin(fragPosition.y * 14.0 - u_time * 3.0);
        vec3 sheen = _ArmorColor.rgb * (0.45 + 0.35 * bands) + _ArmorColor.rgb * rim * 1.2;
        color = mix(color, sheen, armour * 0.65);
    }

    // Body overlay: a rim glow and lines panning across the body.
    if (_OBActivate > 0.5)
    {
        float fres = _OBFresnelScale > 0.0
            ? _OBFresnelBias + _OBFresnelScale * pow(1.0 - ndv, max(_OBFresnelPower, 0.01))
            : rim * 1.5;
        vec3 dir = length(_OBPanDirection.xy) > 0.0 ? normalize(vec3(_OBPanDirection.xy, 0.0)) : vec3(0.0, 1.0, 0.0);
        float s = dot(fragPosition, dir) * (_OBNoiseScale > 0.0 ? _OBNoiseScale : 6.0) + u_time * _OBPanSpeed;
        float line = smoothstep(1.0 - max(_OBLineWidth, 0.1), 1.0, fract(s));
        color += (_OBFresnelColor.rgb * clamp(fres, 0.0, 4.0) + _OBLineColor.rgb * line) * clamp(_OBBlend, 0.0, 1.0);
    }

    if (_DECOY_ACTIVATED_ON > 0.5 || _DECOY_ACTIVATED > 0.5)
    {
        float a = clamp(_DecoyVFX, 0.0, 1.0);
        color = mix(color, vec3(0.35, 0.8, 1.0) * (0.4 + rim * 1.6), 0.6 * a);
        alpha *= 1.0 - 0.45 * a;
    }

    if (_ActivateDeathTeleport > 0.5)
    {
        vec2 cell = fract(vec2(fragPosition.x + fragPosition.z, fragPosition.y) * _Grid2DSize * 0.05);
        float grid = max(step(0.9, cell.x), step(0.9, cell.y));
        vec3 overlay = mix(_FresnelColor.rgb * (0.3 + rim), _GridColor.rgb, grid);
        color = mix(color, overlay, clamp(_TeleportOverlay, 0.0, 1.0) * 0.8);
        color = mix(color, _FresnelColor.rgb, clamp(_FinalOverlay, 0.0, 1.0) * 0.7);
        color += _FlashColor.rgb * _FlashIntensity;
    }
#endif

    bool additive = u_surface > 2.5;
    color = applyFog(color, fragPosition, dist, additive);
#ifdef SCREEN_FOG
    color = screenFogSurface(color, fragPosition, dist);
#endif
    finalColor = vec4(color, u_surface > 1.5 ? alpha : 1.0);
}
