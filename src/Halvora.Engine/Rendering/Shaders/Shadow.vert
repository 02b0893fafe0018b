#version 330
layout(location = 0) in vec3 vertexPosition;
#ifndef MERGED
layout(location = 8) in mat4 instanceTransform;
#endif
uniform mat4 lightViewProjection;

void main()
{
#ifdef MERGED
    // Copies merged by the renderer come already placed in world space.
    vec4 world = vec4(vertexPosition, 1.0);
#else
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
#endif
    gl_Position = lightViewProjection * world;
}
