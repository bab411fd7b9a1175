#version 330

// A rounded rectangle with an inner outline, filled with the tint times the texture (white when there is none),
// its edges anti-aliased over about one pixel by the distance to the rounded box.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 size;          // the rectangle in pixels
uniform float radius;       // corner radius in pixels, at most half the shorter side
uniform float outlineWidth; // pixels inside the edge; 0 for none
uniform vec4 outlineColor;

out vec4 finalColor;

float roundedBox(vec2 p, vec2 halfSize, float r)
{
    vec2 q = abs(p) - halfSize + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 p = (fragTexCoord - 0.5) * size;
    float d = roundedBox(p, size * 0.5, radius);
    float aa = max(fwidth(d), 1e-4);
    float coverage = clamp(0.5 - d / aa, 0.0, 1.0);
    vec4 color = texture(texture0, fragTexCoord) * fragColor;
    if (outlineWidth > 0.0)
    {
        float inside = clamp(0.5 - (d + outlineWidth) / aa, 0.0, 1.0);
        color = mix(outlineColor, color, inside);
    }
    finalColor = vec4(color.rgb, color.a * coverage);
}
