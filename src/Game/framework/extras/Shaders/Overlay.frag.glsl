#version 330
// Textured overlay: colour and alpha each the vertex colour times the texture times two.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    finalColor = fragColor * texture(texture0, fragTexCoord) * 2.0;
}
