#version 330

in vec3 v_worldPosition;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

uniform vec4 u_color;
uniform sampler2D u_mainTex;  // an imported model's own picture; plain white for the built-in ones
uniform float u_glossiness;
uniform sampler2D u_maskTex; // the painted mask: its colour laid over the surface by its alpha

out vec4 fragColor;

#include "lighting.glsl"

void main()
{
    vec4 base = u_color * v_color * texture(u_mainTex, v_uv);
    vec4 paint = texture(u_maskTex, v_uv);
    vec3 albedo = mix(base.rgb, paint.rgb, clamp(paint.a, 0.0, 1.0));
    vec3 lit = shade(toLinear(albedo), v_normal, v_worldPosition, u_glossiness, 1.0);
    fragColor = vec4(finish(lit, v_worldPosition), base.a);
}
