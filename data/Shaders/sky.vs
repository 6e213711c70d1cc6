#version 330
// The sky: a quad in clip space on the far plane, so it is drawn after the opaque world only where nothing nearer is.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

out vec2 fragTexCoord;

void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
