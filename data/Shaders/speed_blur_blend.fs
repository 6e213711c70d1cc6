#version 330
// The speed blur laid straight onto the image it blurs: the last output frame, pulled towards the centre, is
// blended over the image by the blur's weight (none at the centre, up to 0.92 at the edges), so the image
// itself is never read and no copy of it is made.
in vec2 fragTexCoord;
out vec4 finalColor;

uniform sampler2D _PreviousFrame;
uniform float _PreviousFrame_Flip;
uniform float _BlurIntensity;       // = 1
uniform float _RadialStr;           // = 4

void main()
{
    vec2 dir = fragTexCoord - 0.5;
    float mask = clamp(length(dir) * 2.0, 0.0, 1.0);
    mask = mask * mask;
    vec2 prevUv = 0.5 + dir * (1.0 - 0.006 * _RadialStr);
    vec4 prev = texture(_PreviousFrame, vec2(prevUv.x, _PreviousFrame_Flip > 0.5 ? prevUv.y : 1.0 - prevUv.y));
    finalColor = vec4(prev.rgb, clamp(_BlurIntensity * 0.9 * mask, 0.0, 0.92));
}
