#version 330

in vec3 v_worldPosition;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

uniform vec4 u_color;
uniform sampler2D u_mainTex;

out vec4 fragColor;

void main()
{
    fragColor = u_color * v_color * texture(u_mainTex, v_uv);
}
