#version 330
// Blob quads arrive in world space (the backend applies object transforms on the CPU); the texture
// coordinate of every vertex is the bubble's own world centre, so every corner lies as far from it as
// the quad reaches, whatever the sphere's listed radius.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;

out vec2 fragWorld;
flat out vec2 ownCenter;
flat out float ownReach;

void main()
{
    fragWorld = vertexPosition.xy;
    ownCenter = vertexTexCoord;
    ownReach = length(vertexPosition.xy - vertexTexCoord);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
