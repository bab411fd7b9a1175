#version 330

layout(location = 0) in vec4 vertexCenterSize; // world centre, diameter
layout(location = 1) in vec4 vertexCornerShape; // corner -1..1, softness, 1 for a disc / 0 for a square
layout(location = 3) in vec4 vertexColor;

uniform mat4 u_view;
uniform mat4 u_projection;

out vec2 v_corner;
out float v_softness;
out float v_disc;
out vec4 v_color;

void main()
{
    // Offsetting in view space keeps the sprite facing the camera.
    vec4 center = u_view * vec4(vertexCenterSize.xyz, 1.0);
    center.xy += vertexCornerShape.xy * vertexCenterSize.w * 0.5;
    v_corner = vertexCornerShape.xy;
    v_softness = vertexCornerShape.z;
    v_disc = vertexCornerShape.w;
    v_color = vertexColor;
    gl_Position = u_projection * center;
}
