#version 330
// passes: RaytraceOnly
// The smooth union of a group's spheres, seen from the front, shaded as jelly. Each bubble's quad
// evaluates the union of its group's circles analytically (no ray march): a smooth minimum of the
// signed distances that swells touching spheres by a quarter of the smaller radius, carrying the gradient
// and a blended radius along, from which the front surface height and normal follow as for one sphere.
// A pixel is shaded only by the quad of the sphere nearest to it, so overlapping quads draw it once.
in vec2 fragWorld;
flat in vec2 ownCenter;
flat in float ownReach;

uniform int _SphereCount;
uniform vec4 _Spheres[100];
uniform vec4 _Colors[100];
uniform int REMOVE_SPECULAR;

out vec4 finalColor;

const vec3 LightDir = vec3(-0.48, 0.62, 0.62);    // upper left, towards the viewer
const vec3 HalfDir = vec3(-0.267, 0.344, 0.900);  // normalize(LightDir + view)
const vec2 ShadowDir = vec2(0.55, -0.835);        // away from the light, on the board
const float ShadowWidth = 0.2;                   // in radii
const float ShadowStrength = 0.24;
// Blend range in smaller radii: touching spheres swell by a sixth of it where they meet.
const float Blend = 1.5;
// Bubbles merging away shrink to nothing while still listed; below this they no longer take part.
const float MinRadius = 1e-3;

void main()
{
    int n = min(_SphereCount, 100);
    vec2 p = fragWorld;

    float d = 1e9;          // smooth union distance
    vec2 g = vec2(0.0);     // its gradient
    float radius = 1.0;     // blended radius (a huge start would cancel out in mix)
    vec4 color = vec4(0.0);
    float nearest = 1e9;    // distance to the nearest sphere's surface
    float ownDist = 1e9;    // squared distance from this quad's centre to the closest centre
    float ownSurface = 1e9; // that sphere's surface distance

    for (int i = 0; i < n; i++)
    {
        vec4 s = _Spheres[i];
        if (s.w < MinRadius) continue;
        vec2 v = p - s.xy;
        float l = max(length(v), 1e-6);
        float di = l - s.w;

        vec2 c = ownCenter - s.xy;
        float cd = dot(c, c);
        if (cd < ownDist) { ownDist = cd; ownSurface = di; }
        nearest = min(nearest, di);

        // Cubic smooth minimum (its curvature is continuous, so the neck shows no crease): touching
        // spheres swell by a quarter of the smaller radius where they meet, and spheres half a radius
        // apart just join. w is the new sphere's share of the blend, for the gradient, radius and colour.
        float k = min(radius, s.w) * Blend;
        float h = max(k - abs(di - d), 0.0) / k;
        float m = h * h * h * 0.5;
        float w = di < d ? 1.0 - m : m;
        d = min(d, di) - m * k * (1.0 / 3.0);
        g = mix(g, v / l, w);
        radius = mix(radius, s.w, w);
        color = mix(color, _Colors[i], w);
    }
    // Another quad's sphere is nearer, or this bubble is not drawn this frame. Positions interpolated
    // over different quads differ in the last bits, so near ties draw from both rather than neither.
    // The own sphere is found within half the quad's reach (about 0.8 of the bubble's drawn radius),
    // not within its listed radius: a bubble merging away shrinks its sphere to nothing and moves
    // after its sphere was listed, and its pixels must still be drawn by someone.
    if (ownSurface > nearest + 1e-4 || ownDist > 0.25 * ownReach * ownReach) discard;

    float px = max(fwidth(p.x), 1e-6);
    float shadowReach = ShadowWidth * radius;
    if (d > shadowReach) discard;

    float coverage = clamp(0.5 - d / px, 0.0, 1.0) * color.a;
    float t = clamp(d / shadowReach, 0.0, 1.0);
    float shadow = ShadowStrength * (1.0 - t) * (1.0 - t) * (0.45 + 0.55 * max(dot(g, ShadowDir) / max(length(g), 1e-6), 0.0));

    // Front surface of the blended sphere: height from the distance to the blended centre.
    float rho = clamp(radius + d, 0.0, radius);
    float z = sqrt(max(radius * radius - rho * rho, 0.0));
    // Where gradients cancel at the silhouette (between three spheres) keep the normal sideways.
    vec2 slope = g / max(length(g), 0.6);
    vec3 nrm = normalize(vec3(slope * rho, z + 1e-5));

    vec3 base = color.rgb;
    float wrap = clamp((dot(nrm, LightDir) + 0.5) / 1.5, 0.0, 1.0);
    vec3 lit = base * (0.5 + 0.62 * wrap);
    float rim = 1.0 - nrm.z;
    rim = rim * rim * rim;
    lit = mix(lit, mix(base, vec3(1.0), 0.6), 0.5 * rim);
    if (REMOVE_SPECULAR == 0)
    {
        float s = max(dot(nrm, HalfDir), 0.0);
        s *= s; s *= s; s *= s; s *= s; s *= s; s *= s;  // s^64
        // Necks (where the gradient shortens) catch no highlight: the height field's normal is
        // least like the true surface's there, and it would sparkle in single pixels.
        lit += vec3(0.8 * s * smoothstep(0.55, 0.9, length(g)));
    }
    // A thin darker line at the silhouette: the seam where groups press together.
    lit *= 1.0 - 0.3 * smoothstep(-2.5 * px, 0.0, d);
    coverage *= 1.0 - 0.12 * rim;   // slightly translucent at the rim

    // Body over its own contact shadow; the blend multiplies the colour by the alpha again.
    float alpha = coverage + shadow * (1.0 - coverage);
    if (alpha <= 0.0) discard;
    finalColor = vec4(lit * (coverage / alpha), alpha);
}
