#version 330
// LinearDepth01 (LinearDepth.glsl) is put in after the version line.
// Mixes the scene towards its blurred copy by how far each pixel lies outside the focal band.
// _CurveParams: (front fall-off, back fall-off, band start, band end), the band in depth / far.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D _Blurred;
uniform vec4 _CurveParams;
uniform float _Strength;
out vec4 finalColor;
void main()
{
    float depth01 = LinearDepth01(fragTexCoord);
    float amount = 0.0;
    if (depth01 < _CurveParams.z) amount = (_CurveParams.z - depth01) * _CurveParams.x;
    else if (depth01 > _CurveParams.w) amount = (depth01 - _CurveParams.w) * _CurveParams.y;
    amount = clamp(amount * _Strength, 0.0, 1.0);
    finalColor = mix(texture(texture0, fragTexCoord), texture(_Blurred, fragTexCoord), amount);
}
