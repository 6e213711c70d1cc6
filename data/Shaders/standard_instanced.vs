#version 330
// One draw for many copies: each copy's world matrix comes as a per-instance attribute.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
    fragColor = vertexColor;
    gl_Position = mvp * world;
}
