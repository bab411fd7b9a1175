#version 330

layout(location = 0) in vec2 vertexPosition;

out vec2 v_ndc;

void main()
{
    v_ndc = vertexPosition;
    // Just inside the far plane: drawn after the opaque surfaces, it is shaded only where none of them is.
    gl_Position = vec4(vertexPosition, 0.99999, 1.0);
}
