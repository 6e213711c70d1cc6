#version 330
// A UI image through a material: its colour, tint and fade.
in vec2 fragTexCoord;
in vec4 fragColor;

out vec4 finalColor;

uniform sampler2D texture0;
uniform vec4 _Color;                // = 1 1 1 1 | _TintColor
uniform float _Alpha;               // = 1
uniform float _Saturation;          // = 1

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    float l = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
    finalColor = vec4(mix(vec3(l), c.rgb, _Saturation), c.a * _Alpha);
}
