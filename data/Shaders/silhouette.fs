#version 330
// The end-of-race character: a silhouette in a gradient from its feet to its head, wiped in from the feet
// by the reveal mask (the whole figure when the mask is inverted), brightened by the flash.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

out vec4 finalColor;

uniform vec4 _Color;                  // = 1 1 1 1
uniform float _BaseAlpha;             // = 1
uniform float _ShiftScaler;           // = 0
uniform float _InvertMask;            // = 0
uniform float _FlashIntensity;        // = 0
uniform float _IsFlashing;            // = 0
uniform vec4 _TopSilhouetteColor;     // = 1 0.82 0.3 1
uniform vec4 _BottomSilhouetteColor;  // = 0.2 0.45 1 1
uniform float _SilhouetteBottom;      // = 0
uniform float _SilhouetteHeight;      // = 2

uniform vec3 u_viewPos;

void main()
{
    float h = clamp((fragPosition.y - _SilhouetteBottom) / max(_SilhouetteHeight, 0.01), 0.0, 1.0);
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 v = normalize(u_viewPos - fragPosition);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 2.0);
    vec3 silhouette = mix(_BottomSilhouetteColor.rgb, _TopSilhouetteColor.rgb, h) * (0.75 + 0.25 * n.y) + rim * 0.6;
    // Above the mask the figure is a dark shape; the mask reveals the colours from the feet up.
    float revealed = _InvertMask > 0.5 ? 1.0 : 1.0 - smoothstep(_ShiftScaler - 0.04, _ShiftScaler + 0.04, h);
    vec3 color = mix(vec3(0.04, 0.05, 0.1) + rim * 0.25, silhouette, revealed);
    color += vec3(1.0) * _FlashIntensity * max(_IsFlashing, 0.0);
    finalColor = vec4(color, 1.0);
}
