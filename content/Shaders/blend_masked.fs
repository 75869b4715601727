#version 330
// The sharp picture towards the blurred one, weighted per pixel by a mask in screen space (white: blurred).
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D lerpTex;
uniform sampler2D maskTex;
uniform float lerpAmount;
uniform vec2 resolution;
out vec4 finalColor;

void main()
{
    vec2 screen = gl_FragCoord.xy / resolution;
    float m = texture(maskTex, vec2(screen.x, 1.0 - screen.y)).r * lerpAmount;
    finalColor = mix(texture(texture0, fragTexCoord), texture(lerpTex, fragTexCoord), m) * fragColor;
}
