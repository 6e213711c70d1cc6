#version 330
// A sky gradient from the view direction, with the sun's disc and glow.
in vec2 fragTexCoord;
out vec4 finalColor;

uniform vec4 _TopColor;             // = 0.32 0.5 0.85 1 | _SkyTint
uniform vec4 _HorizonColor;         // = 0.75 0.82 0.9 1 | _GroundColor
uniform vec4 _BottomColor;          // = 0.25 0.24 0.22 1
uniform float _Exponent;            // = 0.6
uniform float _SunSize;             // = 1

uniform mat4 u_invViewProj;
uniform vec3 u_viewPos;
uniform vec3 u_sunDir;
uniform vec3 u_sunColor;

void main()
{
    vec4 far = u_invViewProj * vec4(fragTexCoord * 2.0 - 1.0, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - u_viewPos);
    vec3 c = dir.y >= 0.0
        ? mix(_HorizonColor.rgb, _TopColor.rgb, pow(dir.y, max(_Exponent, 0.01)))
        : mix(_HorizonColor.rgb, _BottomColor.rgb, pow(-dir.y, 0.4));
    float s = max(dot(dir, -u_sunDir), 0.0);
    c += u_sunColor * (pow(s, 900.0 / max(_SunSize, 0.05)) * 2.0 + pow(s, 10.0) * 0.18);
    finalColor = vec4(c, 1.0);
}
