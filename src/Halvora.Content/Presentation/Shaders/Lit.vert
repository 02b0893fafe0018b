#version 330
// Lit family: flat lighting from the surface's screen-space slope; one instance matrix per drawn copy.
layout(location = 0) in vec3 vertexPosition;
layout(location = 3) in vec4 vertexColor;
#ifdef MERGED
// Copies the renderer merged into one draw come already placed in world space, with the mesh's own
// position beside it for the surface patterns.
layout(location = 1) in vec3 vertexLocal;
#else
layout(location = 8) in mat4 instanceTransform;
#endif

uniform mat4 viewProjection;
uniform mat4 lightViewProjection;
uniform vec3 viewPosition;
uniform vec2 shadowParams;

// Position relative to the camera: small numbers, so the slopes stay exact far from the origin.
out vec3 fragRelative;
out vec3 fragLocal;
out vec4 fragColor;
out vec3 fragLight;

void main()
{
#ifdef MERGED
    vec4 world = vec4(vertexPosition, 1.0);
    fragLocal = vertexLocal;
#else
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragLocal = vertexPosition;
#endif
    fragRelative = world.xyz - viewPosition;
    fragColor = vertexColor;
#ifdef SHADOWS
    // The light's box is orthographic (w is 1): the map's texture and depth coordinates are linear in
    // the position, so they are worked out here once a vertex rather than once a pixel.
    fragLight = shadowParams.x > 0.5 ? (lightViewProjection * world).xyz * 0.5 + 0.5 : vec3(0.0);
#else
    fragLight = vec3(0.0);
#endif
    gl_Position = viewProjection * world;
}
