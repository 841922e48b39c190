#version 330
// Camera-motion velocity: each pixel's camera-space point (its far-plane ray times its depth / far) taken
// through the previous view-projection; the screen-space change, scaled, stored as 0.5 + 0.5 x velocity.
in vec2 fragTexCoord;
in vec3 fragRay;
uniform sampler2D _CameraDepthTexture;
uniform vec4 _ProjectionParams;
uniform mat4 _PrevViewProj;
uniform float _VelocityMult;
out vec4 finalColor;
void main()
{
    float near = _ProjectionParams.y, far = _ProjectionParams.z;
    float z = texture(_CameraDepthTexture, fragTexCoord).r * 2.0 - 1.0;
    float depth01 = 2.0 * near * far / (far + near - z * (far - near)) * _ProjectionParams.w;
    vec4 previous = _PrevViewProj * vec4(fragRay * depth01, 1.0);
    vec2 before = previous.w > 1e-5 ? previous.xy / previous.w : fragTexCoord * 2.0 - 1.0;
    vec2 velocity = (fragTexCoord * 2.0 - 1.0 - before) * _VelocityMult;
    finalColor = vec4(0.5 + 0.5 * clamp(velocity, -1.0, 1.0), 0.0, 1.0);
}
