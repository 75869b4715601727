#version 330
// One direction of a separable blur: seven taps, their spacing widened by each iteration.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
uniform vec2 direction;
uniform float spacing;
out vec4 finalColor;

void main()
{
    const float w0 = 0.1964825501511404;
    const float w1 = 0.2969069646728344;
    const float w2 = 0.09447039785044732;
    const float w3 = 0.010381362401148057;
    vec2 step = direction * texel * spacing * 0.5;
    vec4 c = texture(texture0, fragTexCoord) * w0;
    c += (texture(texture0, fragTexCoord + step * 1.0) + texture(texture0, fragTexCoord - step * 1.0)) * w1;
    c += (texture(texture0, fragTexCoord + step * 2.0) + texture(texture0, fragTexCoord - step * 2.0)) * w2;
    c += (texture(texture0, fragTexCoord + step * 3.0) + texture(texture0, fragTexCoord - step * 3.0)) * w3;
    finalColor = c * fragColor;
}
