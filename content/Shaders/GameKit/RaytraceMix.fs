#version 330
// blend: over
// Lays the ray-traced blobs (premultiplied colour, a smaller target filtered bilinearly, clamped at its
// edges) over the camera image. It writes only the blobs, premultiplied, and the
// renderer lays them over the camera image in place; where there is no blob nothing is written. A
// 1 x 1 target is the default texture bound while no ray-trace pass has drawn: then nothing is drawn.
in vec2 fragTexCoord;
uniform sampler2D _RaytraceRenderTexture;
out vec4 finalColor;

void main()
{
    ivec2 size = textureSize(_RaytraceRenderTexture, 0);
    if (size.x <= 1 && size.y <= 1) discard;
    vec4 blob = texture(_RaytraceRenderTexture, fragTexCoord);
    if (blob.a <= 0.0) discard;
    finalColor = blob;
}
