#version 330

// Texels inside a UV island keep the mask; texels just outside take the value of the nearest island texel
// within _OffsetUV texels, so bilinear sampling at an island's border never blends in unpainted gutter.
// Gutter texels with no island within reach keep what they hold: strokes only ever write island texels, so
// there the mask and this texture hold the same first content for good.

uniform sampler2D _MainTex;    // the painted mask
uniform sampler2D _UVIslands;  // red > 0.5 inside an island, green > 0.5 within 8 texels of one
uniform float _OffsetUV;       // reach in texels

out vec4 fragColor;

const int MaxReach = 8;

void main()
{
    ivec2 texel = ivec2(gl_FragCoord.xy);
    vec4 island = texelFetch(_UVIslands, texel, 0);
    if (island.r > 0.5)
    {
        fragColor = texelFetch(_MainTex, texel, 0);
        return;
    }
    int reach = int(clamp(ceil(_OffsetUV), 0.0, float(MaxReach)));
    // Green marks the texels with an island within the largest reach; the rest keep what they hold.
    if (reach == 0 || island.g <= 0.5) discard;

    ivec2 last = textureSize(_MainTex, 0) - 1;
    int nearest = 1 << 30;
    vec4 result = texelFetch(_MainTex, texel, 0);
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
