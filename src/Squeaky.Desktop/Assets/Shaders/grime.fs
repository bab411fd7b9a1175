#version 330

in vec3 v_worldPosition;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

uniform vec4 u_color;
uniform sampler2D u_mainTex;  // an imported model's own picture; plain white for the built-in ones
uniform float u_glossiness;
uniform vec4 u_grimeColor;
uniform sampler2D u_maskTex;  // alpha: 1 dirty, 0 clean; red: the dirt kind * 85 when u_dirtKinds is 1
uniform float u_dirtKinds;    // 1: draw each texel by its kind (dust, mud, rust, moss) instead of the grime tint
uniform float u_cleanLightness; // the clean model's mean lightness
uniform sampler2D u_grimeTex; // brown noise around mid grey; alpha: wetness
uniform float u_highContrast; // 1: the player asked for grime that stands out on any colour

// The last specks: once most of the model is clean, what grime is left glows softly in the complement of the
// object's own colour, pulsing slowly, so small specks stand out on any model.
uniform float u_dirtGlow;     // 0 off, 1 full
uniform float u_dirtGlowTime; // seconds; held still for a steady glow

out vec4 fragColor;

#include "lighting.glsl"

float luma(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }

// Places a dirt colour's lightness in a band at least 0.3 away from the clean model's, darker on light models and
// lighter on dark ones, keeping its hue and the kinds' order within the band: dirt then stands out by lightness
// alone, which every eye tells apart, and mud stays darker than dust. One band for the whole model, so the dirt
// hides the model's own markings instead of echoing them.
vec3 apart(vec3 dirt, float cleanLightness)
{
    float l = luma(dirt);
    vec2 band = cleanLightness > 0.5 ? vec2(0.04, cleanLightness - 0.3) : vec2(cleanLightness + 0.3, 0.96);
    float target = mix(band.x, band.y, clamp((l - 0.1) / 0.65, 0.0, 1.0));
    vec3 shifted = clamp(dirt * target / max(l, 0.02), 0.0, 1.0);
    // Lightened dirt reads as dried: a little greyer than the wet colour.
    return target > l ? mix(vec3(luma(shifted)), shifted, 0.7) : shifted;
}

// The four kinds, as display colours: pale powdery dust, dark wet mud, pitted orange rust, fuzzy green moss.
// Their lightness alone sets them apart from each other (about 0.66, 0.2, 0.33, 0.5).
vec3 kindAlbedo(int kind, vec4 fine, vec4 coarse, float cleanLightness)
{
    float f = dot(fine.rgb, vec3(0.333));
    float c = dot(coarse.rgb, vec3(0.333));
    vec3 colour;
    if (kind == 0) colour = vec3(0.74, 0.70, 0.62) * (0.85 + (f - 0.5) * 0.9);
    else if (kind == 1) colour = vec3(0.30, 0.20, 0.12) * (0.8 + (c - 0.5) * 1.2);
    else if (kind == 2)
    {
        // Dark pits and bright flakes.
        float pit = smoothstep(0.56, 0.62, f);
        colour = mix(vec3(0.6, 0.27, 0.1), vec3(0.2, 0.08, 0.03), pit) * (0.9 + (c - 0.5) * 0.6);
    }
    else
    {
        float tuft = smoothstep(0.35, 0.65, f);
        colour = mix(vec3(0.36, 0.5, 0.16), vec3(0.6, 0.74, 0.3), tuft);
    }
    return apart(clamp(colour, 0.0, 1.0), cleanLightness);
}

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

    if (u_dirtKinds > 0.5)
    {
        // Neighbouring kinds blend over a texel at their border, as the filtered red runs between their values.
        float kindValue = texture(u_maskTex, v_uv).r * 3.0;
        vec4 fine = texture(u_grimeTex, v_uv * 7.0);
        vec4 coarse = noise;
        float cleanLightness = u_cleanLightness;
        const float gloss[4] = float[4](0.1, 0.8, 0.25, 0.2);
        const float shine[4] = float[4](0.1, 1.0, 0.3, 0.2);
        vec3 sum = vec3(0.0);
        for (int k = 0; k < 4; k++)
        {
            float w = clamp(1.0 - abs(kindValue - float(k)), 0.0, 1.0);
            if (w <= 0.0) continue;
            vec3 albedo = toLinear(kindAlbedo(k, fine, coarse, cleanLightness));
            sum += w * shade(albedo, v_normal, v_worldPosition, gloss[k], shine[k]);
        }
        grime = sum;
    }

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
