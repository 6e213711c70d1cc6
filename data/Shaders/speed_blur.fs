#version 330
// Speed blur: mixes the image with the last output frame, pulled towards the centre, strongest
// at the edges, so the feedback streaks outwards while the camera rushes forward.
in vec2 fragTexCoord;
layout(location = 0) out vec4 finalColor;
layout(location = 1) out vec4 historyColor;    // the same colour, kept as the next frame's previous frame

uniform sampler2D _MainTex;
uniform float _MainTex_Flip;
uniform sampler2D _PreviousFrame;
uniform float _PreviousFrame_Flip;
uniform float _BlurIntensity;       // = 1
uniform float _RadialStr;           // = 4
uniform float _DebugMask;           // = 0

vec4 sampleFlip(sampler2D t, vec2 uv, float flip) { return texture(t, vec2(uv.x, flip > 0.5 ? uv.y : 1.0 - uv.y)); }

#include "screen_image.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    vec4 cur = pixelOf(_MainTex, uv, _MainTex_Flip);
    vec2 dir = uv - 0.5;
    float mask = clamp(length(dir) * 2.0, 0.0, 1.0);
    mask = mask * mask;
    vec2 prevUv = 0.5 + dir * (1.0 - 0.006 * _RadialStr);
    vec4 prev = sampleFlip(_PreviousFrame, prevUv, _PreviousFrame_Flip);
    float k = clamp(_BlurIntensity * 0.9 * mask, 0.0, 0.92);
    finalColor = _DebugMask > 0.5 ? vec4(vec3(mask), 1.0) : vec4(mix(cur.rgb, prev.rgb, k), cur.a);
    historyColor = finalColor;
}
