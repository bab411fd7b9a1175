#version 330

in vec3 v_worldPosition;
flat in float v_island;         // 1 on the mesh, 0 on the margin around it (island marking only)

uniform float _PrepareUV;       // 1: mark the texels the mesh covers; 0: paint a stroke
uniform vec4 _PainterPosition;  // world position of the stroke's centre (w unused)
uniform float _Radius;          // world units
uniform float _Hardness;        // share of the radius painted at full weight
uniform float _Strength;        // how far the texel moves towards the colour at full weight
uniform vec4 _PainterColor;
uniform sampler2D _MainTex;     // the mask as the last stroke left it, same size as the target

out vec4 fragColor;

// Full weight up to hardness x radius, then a smoothstep fade to nothing at the radius.
float brushWeight(float distanceToCentre)
{
    if (distanceToCentre > _Radius) return 0.0;
    float core = clamp(_Hardness, 0.0, 1.0) * _Radius;
    if (distanceToCentre <= core || _Hardness >= 1.0) return 1.0;
    float t = (_Radius - distanceToCentre) / (_Radius - core);
    return t * t * (3.0 - 2.0 * t);
}

void main()
{
    if (_PrepareUV > 0.5)
    {
        // Red marks the island, green "an island within the extend pass's reach".
        fragColor = v_island > 0.5 ? vec4(1.0) : vec4(0.0, 1.0, 0.0, 0.0);
        return;
    }
    float amount = clamp(brushWeight(distance(v_worldPosition, _PainterPosition.xyz)) * _Strength, 0.0, 1.0);
    // Outside the brush the mask keeps what it has, which is what the support copy holds too.
    if (amount <= 0.0) discard;
    vec4 previous = texelFetch(_MainTex, ivec2(gl_FragCoord.xy), 0);
    fragColor = mix(previous, _PainterColor, amount);
}
