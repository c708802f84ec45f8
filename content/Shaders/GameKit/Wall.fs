#version 330
// A wall bar in its flat colour with anti-aliased edges: the texture coordinate runs from 0 to 1 across
// the rectangle, so the distance to the nearest edge in pixels follows from its screen derivatives.
in vec2 fragTexCoord;
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    vec2 edge = min(fragTexCoord, 1.0 - fragTexCoord) / max(fwidth(fragTexCoord), vec2(1e-6));
    float coverage = clamp(min(edge.x, edge.y), 0.0, 1.0);
    if (coverage <= 0.0) discard;
    finalColor = vec4(fragColor.rgb, fragColor.a * coverage);
}
