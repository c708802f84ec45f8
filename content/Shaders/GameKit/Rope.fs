#version 330
// A round rope (or the round pin it hangs from), seen from the front and shaded as a glossy cord. The
// texture coordinate is the pixel's offset from the rope's axis (or the pin's centre) in drawn radii,
// so the edge lies at 1 and is anti-aliased over one pixel, whatever the mesh's facets. A tube covers
// each pixel twice (front and back); only the side facing the camera is drawn.
in vec2 fragTexCoord;
in vec4 fragColor;

out vec4 finalColor;

const vec3 LightDir = vec3(-0.48, 0.62, 0.62);
const vec3 HalfDir = vec3(-0.267, 0.344, 0.900);

void main()
{
    if (!gl_FrontFacing) discard;
    float d = length(fragTexCoord);
    float coverage = clamp((1.0 - d) / max(fwidth(d), 1e-5) + 0.5, 0.0, 1.0);
    if (coverage <= 0.0) discard;

    vec2 q = fragTexCoord / max(d, 1.0);
    vec3 n = normalize(vec3(q, sqrt(max(1.0 - dot(q, q), 0.0)) + 1e-4));
    vec3 base = fragColor.rgb;
    float wrap = clamp((dot(n, LightDir) + 0.4) / 1.4, 0.0, 1.0);
    vec3 lit = base * (0.55 + 0.75 * wrap);
    float s = max(dot(n, HalfDir), 0.0);
    s *= s; s *= s; s *= s; s *= s; s *= s;  // s^32: a soft highlight along the cord
    lit += vec3(0.6 * s);
    lit *= 1.0 - 0.35 * smoothstep(0.6, 1.0, d);  // rounder towards the edge
    finalColor = vec4(lit, fragColor.a * coverage);
}
