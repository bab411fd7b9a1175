#version 330

layout(location = 0) in vec2 vertexPosition;

out vec2 v_ndc;

void main()
{
    v_ndc = vertexPosition;
    gl_Position = vec4(vertexPosition, 0.0, 1.0);
}
