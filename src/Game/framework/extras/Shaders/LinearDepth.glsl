// Shared by the depth programs: the camera depth texture's value at uv as eye depth over the far plane.
uniform sampler2D _CameraDepthTexture;
uniform vec4 _ProjectionParams;
float LinearDepth01(vec2 uv)
{
    float near = _ProjectionParams.y, far = _ProjectionParams.z;
    float z = texture(_CameraDepthTexture, uv).r * 2.0 - 1.0;
    return 2.0 * near * far / (far + near - z * (far - near)) * _ProjectionParams.w;
}
