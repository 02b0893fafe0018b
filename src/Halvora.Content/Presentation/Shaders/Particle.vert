#version 330
// One camera-facing quad per particle: corner from the base quad, centre, size and colour per instance.
layout(location = 0) in vec2 corner;
layout(location = 8) in vec4 instanceCenterSize;
layout(location = 9) in vec4 instanceColor;

uniform mat4 viewProjection;
uniform vec3 cameraRight;
uniform vec3 cameraUp;

out vec2 fragUv;
out vec4 fragColor;
out vec3 fragWorld;

void main()
{
    vec3 world = instanceCenterSize.xyz + (cameraRight * corner.x + cameraUp * corner.y) * instanceCenterSize.w;
    fragUv = corner * 2.0;
    fragColor = instanceColor;
    fragWorld = world;
    gl_Position = viewProjection * vec4(world, 1.0);
}
