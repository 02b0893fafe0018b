#version 330
// Lit family: flat lighting from the surface's screen-space slope; one instance matrix per drawn copy.
layout(location = 0) in vec3 vertexPosition;
layout(location = 3) in vec4 vertexColor;
layout(location = 8) in mat4 instanceTransform;

uniform mat4 viewProjection;
uniform mat4 lightViewProjection;
uniform vec3 viewPosition;
uniform vec2 shadowParams;

// Position relative to the camera: small numbers, so the slopes stay exact far from the origin.
out vec3 fragRelative;
out vec3 fragLocal;
out vec4 fragColor;
out vec4 fragLight;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragRelative = world.xyz - viewPosition;
    fragLocal = vertexPosition;
    fragColor = vertexColor;
#ifdef SHADOWS
    fragLight = shadowParams.x > 0.5 ? lightViewProjection * world : vec4(0.0);
#else
    fragLight = vec4(0.0);
#endif
    gl_Position = viewProjection * world;
}
