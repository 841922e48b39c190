#version 330
// Blurs the scene along the velocity buffer with TAPS samples centred on each pixel (TAPS defined per pass).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D _VelocityBuffer;
uniform float _BlurStrength;
out vec4 finalColor;
void main()
{
    vec2 velocity = (texture(_VelocityBuffer, fragTexCoord).rg - 0.5) * 2.0;
    vec2 span = velocity * 0.5 * _BlurStrength * 0.25;
    // A slow frame moves the camera far: the smear is capped at 4 % of the picture, so it stays a blur.
    float len = length(span);
    if (len > 0.04) span *= 0.04 / len;
    vec4 c = vec4(0.0);
    for (int i = 0; i < TAPS; i++)
        c += texture(texture0, fragTexCoord + span * (float(i) / float(TAPS - 1) - 0.5));
    finalColor = c / float(TAPS);
}
