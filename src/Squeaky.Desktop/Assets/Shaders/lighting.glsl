// Shared by the lit surface shaders. Colours arrive as display values; light is summed in linear space.

uniform vec3 u_lightDirection; // towards the light
uniform vec3 u_lightColor;     // colour times intensity
uniform vec3 u_ambient;
uniform vec3 u_cameraPosition;
uniform vec3 u_fogColor;
uniform float u_fogDistance;

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

vec3 toDisplay(vec3 c) { return pow(max(c, vec3(0.0)), vec3(1.0 / 2.2)); }

// Wrapped diffuse keeps the unlit side from going black; a hemisphere term tints ambient sky above, dimmer below.
vec3 shade(vec3 albedo, vec3 normal, vec3 worldPosition, float glossiness, float shineStrength)
{
    vec3 n = normalize(normal);
    vec3 l = normalize(u_lightDirection);
    vec3 v = normalize(u_cameraPosition - worldPosition);
    float facing = dot(n, l);
    const float wrap = 0.35;
    float diffuse = max((facing + wrap) / (1.0 + wrap), 0.0);
    vec3 ambient = u_ambient * mix(0.65, 1.15, 0.5 + 0.5 * n.y);

    vec3 h = normalize(l + v);
    float exponent = mix(6.0, 96.0, glossiness);
    float highlight = pow(max(dot(n, h), 0.0), exponent) * (exponent + 8.0) / 48.0;
    float shine = highlight * glossiness * shineStrength * smoothstep(0.0, 0.25, facing);

    return albedo * (ambient + u_lightColor * diffuse) + u_lightColor * shine * 0.25;
}

// A soft shoulder instead of a hard clip, then distance haze towards the horizon colour.
vec3 finish(vec3 linearColor, vec3 worldPosition)
{
    vec3 mapped = linearColor / (1.0 + 0.18 * linearColor);
    mapped *= 1.18;
    vec3 display = toDisplay(mapped);
    float d = length(worldPosition - u_cameraPosition) / u_fogDistance;
    float haze = 1.0 - exp(-d * d);
    return mix(display, u_fogColor, haze);
}
