#version 330

layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;

uniform mat4 u_model;
uniform mat4 u_normalMatrix;
uniform mat4 u_viewProjection;

out vec3 v_worldPosition;
out vec3 v_normal;
out vec2 v_uv;
out vec4 v_color;

void main()
{
    vec4 world = u_model * vec4(vertexPosition, 1.0);
    v_worldPosition = world.xyz;
    v_normal = mat3(u_normalMatrix) * vertexNormal;
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    gl_Position = u_viewProjection * world;
}
