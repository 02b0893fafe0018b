#version 330
in vec2 fragUv;
in vec4 fragColor;
in vec3 fragWorld;

uniform vec4 _Color;
uniform float _Softness;
// 1 for sky particles far beyond the fog, which must stay visible.
uniform float _NoFog;
uniform vec3 fogRange;
uniform vec3 viewPosition;

out vec4 finalColor;

void main()
{
    float r = length(fragUv);
    if (r > 1.0) discard;
    // A bright core with a soft halo.
    float glow = pow(1.0 - r, mix(1.0, 2.5, _Softness)) + smoothstep(0.35, 0.0, r) * 0.6;
    vec4 c = fragColor * _Color;
    float f = 0.0;
#ifdef FOG
    if (fogRange.z > 0.5 && _NoFog < 0.5)
    {
        f = clamp((distance(fragWorld, viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    }
#endif
    finalColor = vec4(c.rgb * (1.0 - f), glow * c.a);
}
