#version 330
// LinearDepth01 (LinearDepth.glsl) is put in after the version line.
// Camera-motion velocity: each pixel's camera-space point (its far-plane ray times its depth / far) taken
// through the previous view-projection; the screen-space change, scaled, stored as 0.5 + 0.5 x velocity.
in vec2 fragTexCoord;
in vec3 fragRay;
uniform mat4 _PrevViewProj;
uniform float _VelocityMult;
out vec4 finalColor;
void main()
{
    float depth01 = LinearDepth01(fragTexCoord);
    vec4 previous = _PrevViewProj * vec4(fragRay * depth01, 1.0);
    vec2 before = previous.w > 1e-5 ? previous.xy / previous.w : fragTexCoord * 2.0 - 1.0;
    vec2 velocity = (fragTexCoord * 2.0 - 1.0 - before) * _VelocityMult;
    finalColor = vec4(0.5 + 0.5 * clamp(velocity, -1.0, 1.0), 0.0, 1.0);
}
