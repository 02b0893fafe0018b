#version 330
// One camera-facing triangle per particle, around the disc the fragment stage cuts out: each of its
// three vertices carries its corner (the disc has radius 0.5 in corner units), the particle's centre
// and size, and its colour.
layout(location = 0) in vec2 corner;
layout(location = 8) in vec4 centerSize;
layout(location = 9) in vec4 color;

uniform mat4 viewProjection;
uniform vec3 cameraRight;
uniform vec3 cameraUp;

out vec2 fragUv;
out vec4 fragColor;
out vec3 fragWorld;

void main()
{
    vec3 world = centerSize.xyz + (cameraRight * corner.x + cameraUp * corner.y) * centerSize.w;
    fragUv = corner * 2.0;
    fragColor = color;
    fragWorld = world;
    gl_Position = viewProjection * vec4(world, 1.0);
}
