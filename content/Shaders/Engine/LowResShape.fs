#version 330
// passes: LowRes
// Flat vertex colour, drawn only by the low-resolution pass.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    finalColor = fragColor;
}
