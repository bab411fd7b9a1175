#version 330

in vec3 v_worldPosition;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

uniform vec4 u_color;
uniform float u_glossiness;
uniform sampler2D u_mainTex;

out vec4 fragColor;

#include "lighting.glsl"

void main()
{
    vec4 texel = texture(u_mainTex, v_uv);
    vec4 base = u_color * v_color * texel;
    vec3 lit = shade(toLinear(base.rgb), v_normal, v_worldPosition, u_glossiness, 1.0);
    fragColor = vec4(finish(lit, v_worldPosition), base.a);
}
