#version 330
// A mark lying on the ground. "_Cutoff" is how much of it shows, from the centre out (1: all).
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;

out vec4 finalColor;

uniform sampler2D _MainTex;         // = white | _BaseMap
uniform float _MainTex_Flip;
uniform vec4 _Color;                // = 1 1 1 1 | _BaseColor
uniform float _Cutoff;              // = 1
uniform float _Alpha;               // = 1

uniform vec3 u_viewPos;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;
uniform vec3 u_ambientSky;
uniform vec4 u_fogColor;
uniform vec4 u_fogParams;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

#include "fog.glsl"

void main()
{
    vec4 tex = texture(_MainTex, vec2(fragTexCoord.x, _MainTex_Flip > 0.5 ? fragTexCoord.y : 1.0 - fragTexCoord.y));
    vec4 c = tex * _Color * fragColor;
    float r = length(fragTexCoord - 0.5) * 2.0;
    float edge = clamp(_Cutoff, 0.0, 1.0) * 1.08 + (hash(floor(fragTexCoord * 24.0)) - 0.5) * 0.08;
    if (r > edge) discard;
    c.a *= _Alpha * smoothstep(edge, edge - 0.06, r);
    vec3 light = u_ambientSky + u_sunColor * max(dot(vec3(0.0, 1.0, 0.0), -u_sunDir), 0.0);
    c.rgb *= light;
    c.rgb = mix(u_fogColor.rgb, c.rgb, fogFactor(length(u_viewPos - fragPosition)));
    finalColor = c;
}
