#version 330

in vec3 v_worldPosition;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

uniform vec4 u_color;
uniform sampler2D u_mainTex;  // an imported model's own picture; plain white for the built-in ones
uniform float u_glossiness;
uniform vec4 u_grimeColor;
uniform sampler2D u_maskTex;  // alpha: 1 dirty, 0 clean
uniform sampler2D u_grimeTex; // brown noise around mid grey; alpha: wetness
uniform float u_highContrast; // 1: the player asked for grime that stands out on any colour

// The last specks: once most of the model is clean, what grime is left glows softly in the complement of the
// object's own colour, pulsing slowly, so small specks stand out on any model.
uniform float u_dirtGlow;     // 0 off, 1 full
uniform float u_dirtGlowTime; // seconds; held still for a steady glow

out vec4 fragColor;

#include "lighting.glsl"

void main()
{
    vec4 cleanBase = u_color * v_color * texture(u_mainTex, v_uv);
    vec4 noise = texture(u_grimeTex, v_uv * 2.0);
    float grain = dot(noise.rgb, vec3(0.333));

    // The noise breaks up the soft edge so a washed border looks streaky rather than blurred.
    float mask = texture(u_maskTex, v_uv).a;
    float dirt = smoothstep(0.25, 0.75, mask + (grain - 0.5) * 0.35) * u_grimeColor.a;

    vec3 clean = shade(toLinear(cleanBase.rgb), v_normal, v_worldPosition, u_glossiness, 1.0);
    // The noise is a detail map around mid grey, so twice it keeps the tint's brightness on average; its blotches
    // are deepened a little so the dirt reads as dirt rather than paint.
    float blotch = 1.0 + (grain - 0.6) * 1.5;
    vec3 grimeAlbedo = toLinear(clamp(u_grimeColor.rgb * noise.rgb * 2.0 * blotch, 0.0, 1.0));
    float wet = noise.a;
    vec3 grime = shade(grimeAlbedo * 0.9, v_normal, v_worldPosition, mix(0.35, 0.75, wet), mix(0.35, 1.0, wet));

    if (u_highContrast > 0.5)
    {
        // Near-black and sky-blue stripes: a pair that colour-blind eyes tell apart from every model's colours,
        // and whose light and dark halves stand out on dark and light surfaces alike. A crisper edge keeps
        // small specks easy to see.
        float stripe = step(0.5, fract((v_uv.x + v_uv.y) * 40.0));
        vec3 hatch = mix(vec3(0.0006, 0.0006, 0.002), vec3(0.09, 0.46, 0.81), stripe);
        grime = shade(hatch, v_normal, v_worldPosition, 0.2, 1.0);
        dirt = step(0.5, mask) * u_grimeColor.a;
    }

    vec3 surface = mix(clean, grime, dirt);
    if (u_dirtGlow > 0.0)
    {
        vec3 complement = normalize(1.0 - cleanBase.rgb + 0.15);
        float pulse = 0.55 + 0.45 * sin(u_dirtGlowTime * 2.4);
        surface += toLinear(complement) * dirt * u_dirtGlow * pulse * 0.6;
    }

    fragColor = vec4(finish(surface, v_worldPosition), cleanBase.a);
}
