#version 330

// While the UV islands are marked, each triangle is drawn twice: first its bounding box grown by the farthest
// reach of the extend pass, marked "near an island" in green only, then the triangle itself, marked in full. The
// program blends by maximum then, so the order of triangles does not matter.
// While a stroke is painted, a triangle wholly outside the brush is dropped: it would only write back what the
// mask already holds.
layout(triangles) in;
layout(triangle_strip, max_vertices = 7) out;

in vec3 v_vertexWorldPosition[];

uniform float _PrepareUV;
uniform vec4 _PainterPosition;
uniform float _Radius;
uniform float u_texelSize;   // one texel of the target in clip units

out vec3 v_worldPosition;
flat out float v_island;

const float ExtendReach = 8.0;   // the extend pass's largest reach, in texels

void emitTriangle()
{
    for (int i = 0; i < 3; i++)
    {
        gl_Position = gl_in[i].gl_Position;
        v_worldPosition = v_vertexWorldPosition[i];
        v_island = 1.0;
        EmitVertex();
    }
    EndPrimitive();
}

void main()
{
    if (_PrepareUV > 0.5)
    {
        vec2 a = gl_in[0].gl_Position.xy, b = gl_in[1].gl_Position.xy, c = gl_in[2].gl_Position.xy;
        vec2 grow = vec2((ExtendReach + 1.0) * u_texelSize);
        vec2 low = min(a, min(b, c)) - grow;
        vec2 high = max(a, max(b, c)) + grow;
        vec2 corners[4] = vec2[4](low, vec2(high.x, low.y), vec2(low.x, high.y), high);
        for (int i = 0; i < 4; i++)
        {
            gl_Position = vec4(corners[i], 0.0, 1.0);
            v_worldPosition = v_vertexWorldPosition[0];
            v_island = 0.0;
            EmitVertex();
        }
        EndPrimitive();
        emitTriangle();
        return;
    }
    vec3 p = v_vertexWorldPosition[0], q = v_vertexWorldPosition[1], r = v_vertexWorldPosition[2];
    vec3 centre = (p + q + r) / 3.0;
    float reach = max(distance(centre, p), max(distance(centre, q), distance(centre, r)));
    if (distance(centre, _PainterPosition.xyz) > _Radius + reach) return;
    emitTriangle();
}
