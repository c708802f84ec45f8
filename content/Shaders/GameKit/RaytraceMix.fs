#version 330
// blend: over
// Lays the ray-traced blobs (premultiplied colour, point-sampled target) over the camera image,
// filtering the smaller target bilinearly by hand. It writes only the blobs, premultiplied, and the
// renderer lays them over the camera image in place; where there is no blob nothing is written. A
// 1 x 1 target is the default texture bound while no ray-trace pass has drawn: then nothing is drawn.
in vec2 fragTexCoord;
uniform sampler2D _RaytraceRenderTexture;
out vec4 finalColor;

void main()
{
    ivec2 size = textureSize(_RaytraceRenderTexture, 0);
    if (size.x <= 1 && size.y <= 1) discard;
    vec2 t = fragTexCoord * vec2(size) - 0.5;
    vec2 f = fract(t);
    ivec2 i0 = clamp(ivec2(floor(t)), ivec2(0), size - 1);
    ivec2 i1 = min(i0 + 1, size - 1);
    vec4 a = texelFetch(_RaytraceRenderTexture, i0, 0);
    vec4 b = texelFetch(_RaytraceRenderTexture, ivec2(i1.x, i0.y), 0);
    vec4 c = texelFetch(_RaytraceRenderTexture, ivec2(i0.x, i1.y), 0);
    vec4 d = texelFetch(_RaytraceRenderTexture, i1, 0);
    vec4 blob = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
    if (blob.a <= 0.0) discard;
    finalColor = blob;
}
