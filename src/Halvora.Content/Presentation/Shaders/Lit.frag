#version 330
in vec3 fragRelative;
in vec3 fragLocal;
in vec4 fragColor;
in vec3 fragLight;

uniform vec4 _Color;
uniform vec4 _SecondaryColor;
uniform vec4 _EmissiveColor;
uniform float _EmissiveIntensity;
uniform float _DamageValue;
uniform float _DissolveValue;
uniform vec4 _DissolveEdgeColor;
uniform float _Alpha;
uniform vec4 _GLOBALMaskPosition;
uniform float _GLOBALMaskRadius;
uniform vec4 _MaskColor;
uniform float _MaskStrength;
uniform float _Unlit;

uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 fogColor;
uniform vec3 fogRange;
uniform vec3 viewPosition;
uniform sampler2DShadow shadowMap;
uniform vec2 shadowParams;
uniform float additive;

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x), mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x), mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

float shadowFactor(vec3 n)
{
    if (shadowParams.x < 0.5) return 1.0;
    vec3 p = fragLight;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = shadowParams.y * (1.0 + 2.0 * (1.0 - abs(dot(n, lightDirection))));
    float z = p.z - bias;
#ifdef SOFT_SHADOWS
    // The map compares in hardware with bilinear weights: four taps half a texel off the centre
    // cover the same three by three texels as nine plain ones, a hard edge without staircases.
    vec2 texel = 0.5 / vec2(textureSize(shadowMap, 0));
    float lit = texture(shadowMap, vec3(p.xy + vec2(-texel.x, -texel.y), z))
        + texture(shadowMap, vec3(p.xy + vec2(texel.x, -texel.y), z))
        + texture(shadowMap, vec3(p.xy + vec2(-texel.x, texel.y), z))
        + texture(shadowMap, vec3(p.xy + vec2(texel.x, texel.y), z));
    return lit * 0.25;
#else
    // One lookup: the hardware's bilinear comparison still grades the edge over two by two texels.
    return texture(shadowMap, vec3(p.xy, z));
#endif
}

void main()
{
    // Dissolve: 1 = whole, 0 = gone; a hot rim runs ahead of the holes. The noise is the dearest
    // part of the shader, so a whole surface (the usual case) skips it. Each #ifdef block is code
    // that does nothing at its property's resting value: the renderer leaves it out of the program
    // for materials at rest (the software rasteriser would run it even where the branch is not taken).
    float edge = 0.0;
#ifdef DISSOLVE
    if (_DissolveValue < 0.999)
    {
        float dn = noise(fragLocal * 5.0) * 0.8 + noise(fragLocal * 13.0) * 0.2;
        if (dn > _DissolveValue) discard;
        edge = smoothstep(_DissolveValue - 0.08, _DissolveValue, dn);
    }
#endif

    vec3 tint = mix(_SecondaryColor.rgb, _Color.rgb, fragColor.a);
    vec3 albedo = fragColor.rgb * tint;
    // The face's own normal (the space is left-handed, hence y before x); a back face seen through a
    // double-sided material keeps its outward side.
    vec3 n = normalize(cross(dFdy(fragRelative), dFdx(fragRelative)));
    if (!gl_FrontFacing) n = -n;
    vec3 color = albedo;
    // An unlit material (glow strips, gate panels) is its albedo: its variant leaves the lighting, the
    // shadow lookup and the emissive glow out of the program altogether.
#ifndef UNLIT
    {
        float ndl = max(dot(n, -lightDirection), 0.0);
        float sky = 0.6 + 0.4 * n.y;
        vec3 v = normalize(-fragRelative);
        float facing = 1.0 - max(dot(n, v), 0.0);
        float rim = facing * facing * facing;
#ifdef SHADOWS
        ndl *= shadowFactor(n);
#endif
        color = albedo * (ambientColor * sky + lightColor * ndl) + albedo * rim * 0.25 * lightColor;

        // Damage: scorch patches spread with the value, with glowing cracks at their edges; an
        // undamaged surface skips the noise and shows no scorch at all.
#ifdef DAMAGE
        if (_DamageValue > 0.0)
        {
            float dmg = noise(fragLocal * 3.0 + 7.0);
            float burnt = smoothstep(dmg - 0.05, dmg + 0.05, _DamageValue * 1.1);
            color = mix(color, color * 0.18, burnt * 0.9);
            float crack = smoothstep(0.08, 0.0, abs(dmg - _DamageValue * 1.1 + 0.04)) * step(0.01, _DamageValue);
            color += vec3(1.0, 0.45, 0.1) * crack * 1.5;
        }
#endif

        // Emissive glow, stronger towards the silhouette.
        color += _EmissiveColor.rgb * _EmissiveIntensity * (0.35 + 0.65 * rim);
    }
#endif

#ifdef DISSOLVE
    color += _DissolveEdgeColor.rgb * edge * 3.0;
#endif

    // Sphere mask: surfaces inside it light up in the mask colour.
#ifdef MASK
    if (_MaskStrength > 0.0 && _GLOBALMaskRadius > 0.0)
    {
        float d = distance(fragRelative + viewPosition, _GLOBALMaskPosition.xyz);
        float inside = 1.0 - smoothstep(_GLOBALMaskRadius * 0.7, _GLOBALMaskRadius, d);
        color += _MaskColor.rgb * _MaskStrength * inside;
    }
#endif

    float alpha = clamp(_Color.a * _Alpha, 0.0, 1.0);
#ifdef FOG
    if (fogRange.z > 0.5)
    {
        float f = clamp((length(fragRelative) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        color = additive > 0.5 ? color * (1.0 - f) : mix(color, fogColor, f);
    }
#endif

    finalColor = vec4(color, alpha);
}
