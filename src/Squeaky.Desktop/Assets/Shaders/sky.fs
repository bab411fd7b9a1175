#version 330

in vec2 v_ndc;

uniform vec3 u_cameraForward;
uniform vec3 u_cameraRight;
uniform vec3 u_cameraUp;
uniform vec2 u_tanHalfFov; // horizontal, vertical
uniform vec3 u_zenithColor;
uniform vec3 u_horizonColor;

out vec4 fragColor;

void main()
{
    // The gradient follows the height of the view ray, so the pale band sits on the real horizon.
    vec3 ray = normalize(u_cameraForward + v_ndc.x * u_tanHalfFov.x * u_cameraRight + v_ndc.y * u_tanHalfFov.y * u_cameraUp);
    float height = smoothstep(-0.05, 0.6, ray.y);
    vec3 color = mix(u_horizonColor, u_zenithColor, pow(height, 0.8));
    // A little dither hides the banding of a long, gentle gradient in 8 bits.
    float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
    fragColor = vec4(color + (noise - 0.5) / 255.0, 1.0);
}
