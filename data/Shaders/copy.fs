#version 330
in vec2 fragTexCoord;
out vec4 finalColor;

uniform sampler2D _MainTex;
uniform float _MainTex_Flip;

#include "screen_image.glsl"

void main()
{
    finalColor = pixelOf(_MainTex, fragTexCoord, _MainTex_Flip);
}
