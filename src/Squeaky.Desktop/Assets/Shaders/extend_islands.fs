#version 330

// Texels inside a UV island keep the mask; texels just outside take the value of the nearest island texel
// within _OffsetUV texels, so bilinear sampling at an island's border never blends in unpainted gutter.

uniform sampler2D _MainTex;    // the painted mask
uniform sampler2D _UVIslands;  // red > 0.5 inside an island
uniform float _OffsetUV;       // reach in texels

out vec4 fragColor;

const int MaxReach = 8;

void main()
{
    ivec2 texel = ivec2(gl_FragCoord.xy);
    vec4 own = texelFetch(_MainTex, texel, 0);
    if (texelFetch(_UVIslands, texel, 0).r > 0.5)
    {
        fragColor = own;
        return;
    }
    ivec2 last = textureSize(_MainTex, 0) - 1;
    int reach = int(clamp(ceil(_OffsetUV), 0.0, float(MaxReach)));
    int nearest = 1 << 30;
    vec4 result = own;
    for (int dy = -reach; dy <= reach; dy++)
    {
        for (int dx = -reach; dx <= reach; dx++)
        {
            int distanceSquared = dx * dx + dy * dy;
            if (distanceSquared == 0 || distanceSquared >= nearest) continue;
            ivec2 neighbour = clamp(texel + ivec2(dx, dy), ivec2(0), last);
            if (texelFetch(_UVIslands, neighbour, 0).r <= 0.5) continue;
            nearest = distanceSquared;
            result = texelFetch(_MainTex, neighbour, 0);
        }
    }
    fragColor = result;
}
