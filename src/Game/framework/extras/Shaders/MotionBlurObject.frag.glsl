#version 330
// The sharp objects' velocity: none (0.5 + 0.5 x 0), fully covering.
out vec4 finalColor;
void main()
{
    finalColor = vec4(0.5, 0.5, 0.0, 1.0);
}
