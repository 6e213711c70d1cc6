#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;

out vec4 finalColor;

uniform sampler2D _MainTex;         // = white
uniform float _MainTex_Flip;
uniform vec4 _Color;                // = 1 1 1 1 | _TintColor _BaseColor
uniform float _Alpha;               // = 1

uniform float u_surface;
uniform vec3 u_viewPos;
uniform vec4 u_fogColor;
uniform vec4 u_fogParams;

#include "fog.glsl"

void main()
{
    vec4 tex = texture(_MainTex, vec2(fragTexCoord.x, _MainTex_Flip > 0.5 ? fragTexCoord.y : 1.0 - fragTexCoord.y));
    vec4 c = tex * fragColor * _Color;
    c.a *= _Alpha;
    if (c.a < 0.004) discard;
    float f = fogFactor(length(u_viewPos - fragPosition));
    c.rgb = u_surface > 2.5 ? c.rgb * f : mix(u_fogColor.rgb, c.rgb, f);
    finalColor = c;
}
