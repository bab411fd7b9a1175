#version 330

// Lays the mesh out flat in texture space: each vertex goes where its texture coordinate points in the target,
// carrying its world position along so the fragment stage can measure the brush in world units.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;

uniform mat4 u_model;

out vec3 v_vertexWorldPosition;

void main()
{
    v_vertexWorldPosition = (u_model * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
}
