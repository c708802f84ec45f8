#version 330
// Text from a signed-distance atlas (alpha 0.5 on the glyph's edge), filled in the vertex colour and
// outlined in _OutlineColor in the same pass. _OutlineWidth is the outline's reach in atlas alpha units.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _OutlineColor;
uniform float _OutlineWidth;

out vec4 finalColor;

void main()
{
    float d = texture(texture0, fragTexCoord).a;
    float w = max(fwidth(d) * 0.7, 1e-4);
    float fill = smoothstep(0.5 - w, 0.5 + w, d);
    float edge = 0.5 - _OutlineWidth;
    float outer = smoothstep(edge - w, edge + w, d);
    vec4 outline = _OutlineWidth > 0.0 ? _OutlineColor : fragColor;
    vec3 rgb = mix(outline.rgb, fragColor.rgb, fill);
    float alpha = outer * mix(outline.a, fragColor.a, fill);
    if (alpha <= 0.0) discard;
    finalColor = vec4(rgb, alpha);
}
