#version 330

// Passes each triangle on, except while painting a stroke: a triangle that lies wholly outside the brush would
// only write back what the mask already holds, so it is dropped before it costs a fragment.
layout(triangles) in;
layout(triangle_strip, max_vertices = 3) out;

in vec3 v_vertexWorldPosition[];

uniform float _PrepareUV;
uniform vec4 _PainterPosition;
uniform float _Radius;

out vec3 v_worldPosition;

void main()
{
    if (_PrepareUV < 0.5)
    {
        vec3 a = v_vertexWorldPosition[0];
        vec3 b = v_vertexWorldPosition[1];
        vec3 c = v_vertexWorldPosition[2];
        vec3 centre = (a + b + c) / 3.0;
        float reach = max(distance(centre, a), max(distance(centre, b), distance(centre, c)));
        if (distance(centre, _PainterPosition.xyz) > _Radius + reach) return;
    }
    for (int i = 0; i < 3; i++)
    {
        gl_Position = gl_in[i].gl_Position;
        v_worldPosition = v_vertexWorldPosition[i];
        EmitVertex();
    }
    EndPrimitive();
}
