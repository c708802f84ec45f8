#version 330
// Draws a low-resolution layer over the frame, keeping the frame where the layer is transparent.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;

void main()
{
    vec4 layer = texture(texture0, fragTexCoord);
    finalColor = layer * colDiffuse * fragColor;
}
