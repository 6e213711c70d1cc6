#version 330
// The sky: a quad in clip space on the far plane, so it is drawn after the opaque world only where nothing
// nearer is. The view ray to the far plane is found at the corners: across the far plane it changes linearly.
in vec3 vertexPosition;

uniform mat4 u_invViewProj;
uniform vec3 u_viewPos;

out vec3 fragRay;

void main()
{
    vec4 far = u_invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
    fragRay = far.xyz / far.w - u_viewPos;
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
