#version 330
// Lit family: world-space flat lighting; one instance matrix per drawn copy.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 viewProjection;
uniform mat4 lightViewProjection;

out vec3 fragWorld;
out vec3 fragLocal;
out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragLight;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    fragLocal = vertexPosition;
    fragNormal = mat3(instanceTransform) * vertexNormal;
    fragColor = vertexColor;
    fragLight = lightViewProjection * world;
    gl_Position = viewProjection * world;
}
