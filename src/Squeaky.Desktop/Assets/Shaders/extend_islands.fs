#version 330

// Texels inside a UV island keep the mask; texels just outside take the value of the nearest island texel
// within _OffsetUV texels, so bilinear sampling at an island's border never blends in unpainted gutter.
// Gutter texels with no island within reach keep what they hold: strokes only ever write island texels, so
// there the mask and this texture hold the same first content for good.

uniform sampler2D _MainTex;    // the painted mask
uniform sampler2D _UVIslands;  // red > 0.5 inside an island; filtered bilinearly
uniform float _OffsetUV;       // reach in texels

out vec4 fragColor;

const int MaxReach = 8;

// One bilinear look averages a 2 x 2 block of texels: (reach + 1)^2 looks cover the square within the reach.
bool islandWithin(ivec2 texel, int reach, vec2 texelSize)
{
    for (int by = -reach; by <= reach; by += 2)
    {
        for (int bx = -reach; bx <= reach; bx += 2)
        {
            vec2 blockCorner = vec2(texel + ivec2(bx, by)) + vec2(1.0);
            if (texture(_UVIslands, blockCorner * texelSize).r > 0.0) return true;
        }
    }
    return false;
}

void main()
{
    ivec2 texel = ivec2(gl_FragCoord.xy);
    if (texelFetch(_UVIslands, texel, 0).r > 0.5)
    {
        fragColor = texelFetch(_MainTex, texel, 0);
        return;
    }
    int reach = int(clamp(ceil(_OffsetUV), 0.0, float(MaxReach)));
    ivec2 size = textureSize(_MainTex, 0);
    if (reach == 0) discard;
    if (reach == 1)
    {
        // The common reach, without a loop: four looks cover the 3 x 3 block around the texel.
        vec2 centre = (vec2(texel) + 0.5) / vec2(size);
        vec2 corner = 0.5 / vec2(size);
        float near = texture(_UVIslands, centre + vec2(-corner.x, -corner.y)).r + texture(_UVIslands, centre + vec2(corner.x, -corner.y)).r
                   + texture(_UVIslands, centre + vec2(-corner.x, corner.y)).r + texture(_UVIslands, centre + corner).r;
        if (near <= 0.0) discard;
    }
    else if (!islandWithin(texel, reach, 1.0 / vec2(size))) discard;

    ivec2 last = size - 1;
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
