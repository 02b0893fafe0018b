#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 8) in mat4 instanceTransform;
uniform mat4 lightViewProjection;

void main()
{
    gl_Position = lightViewProjection * instanceTransform * vec4(vertexPosition, 1.0);
}
