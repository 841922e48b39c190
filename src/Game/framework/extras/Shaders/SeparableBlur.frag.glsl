#version 330
// One direction of a separable Gaussian blur. Compiled per pass with TAPS (3, 5 or 7) and DIRECTION
// (vec2(1, 0) across, vec2(0, 1) up) defined after the version line.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;
void main()
{
#if TAPS == 3
    const int count = 2;
    float w[4] = float[](0.5, 0.25, 0.0, 0.0);
#elif TAPS == 5
    const int count = 3;
    float w[4] = float[](0.375, 0.25, 0.0625, 0.0);
#else
    const int count = 4;
    float w[4] = float[](0.3125, 0.234375, 0.09375, 0.015625);
#endif
    vec2 stepUv = DIRECTION * _MainTex_TexelSize.xy;
    vec4 c = texture(texture0, fragTexCoord) * w[0];
    for (int i = 1; i < count; i++)
        c += (texture(texture0, fragTexCoord + stepUv * float(i)) + texture(texture0, fragTexCoord - stepUv * float(i))) * w[i];
    finalColor = c;
}
