#version 330

in vec2 v_corner;
in float v_softness;
in float v_disc;
in vec4 v_color;

out vec4 fragColor;

void main()
{
    if (v_disc < 0.5)
    {
        fragColor = v_color;
        return;
    }
    float r = length(v_corner);
    if (r >= 1.0) discard;
    // Fades over the outer share of the radius; a pixel's width of fade even when softness is 0.
    float edge = max(v_softness, fwidth(r));
    float alpha = 1.0 - smoothstep(1.0 - edge, 1.0, r);
    // A slightly brighter core gives drops a little body.
    vec3 color = v_color.rgb * (1.08 - 0.16 * r * r);
    fragColor = vec4(color, v_color.a * alpha);
}
