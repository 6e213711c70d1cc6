#version 330
in vec2 fragTexCoord;
out vec4 finalColor;

uniform sampler2D _MainTex;
uniform float _MainTex_Flip;

void main()
{
    finalColor = texture(_MainTex, vec2(fragTexCoord.x, _MainTex_Flip > 0.5 ? fragTexCoord.y : 1.0 - fragTexCoord.y));
}
