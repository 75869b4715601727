#version 330
// Grading pass: colour lookup in a 32-slice strip (1024 x 32), gradient map combined by one of sixteen blend
// modes at an intensity, then grayscale and a vignette.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D lutTex;
uniform sampler2D gradientTex;
uniform int lutOn;
uniform int gradientOn;
uniform int blendMode;
uniform float blendIntensity;
uniform float grayscale;
uniform float vignette;
uniform vec3 vignetteColor;
out vec4 finalColor;

vec3 lookup(vec3 c)
{
    c = clamp(c, 0.0, 1.0);
    float b = c.b * 31.0;
    float b0 = floor(b);
    float b1 = min(b0 + 1.0, 31.0);
    float x = c.r * 31.0 + 0.5;
    float y = (c.g * 31.0 + 0.5) / 32.0;
    vec3 s0 = texture(lutTex, vec2((b0 * 32.0 + x) / 1024.0, y)).rgb;
    vec3 s1 = texture(lutTex, vec2((b1 * 32.0 + x) / 1024.0, y)).rgb;
    return mix(s0, s1, b - b0);
}

float burn(float a, float b) { return b <= 0.0 ? 0.0 : max(0.0, 1.0 - (1.0 - a) / b); }
float dodge(float a, float b) { return b >= 1.0 ? 1.0 : min(1.0, a / (1.0 - b)); }

float blendOne(int m, float a, float b)
{
    if (m == 0) return min(a, b);
    if (m == 1) return a * b;
    if (m == 2) return burn(a, b);
    if (m == 3) return max(0.0, a + b - 1.0);
    if (m == 4) return max(a, b);
    if (m == 5) return 1.0 - (1.0 - a) * (1.0 - b);
    if (m == 6) return dodge(a, b);
    if (m == 7) return min(1.0, a + b);
    if (m == 8) return a < 0.5 ? 2.0 * a * b : 1.0 - 2.0 * (1.0 - a) * (1.0 - b);
    if (m == 9) return b < 0.5 ? 2.0 * a * b + a * a * (1.0 - 2.0 * b) : sqrt(a) * (2.0 * b - 1.0) + 2.0 * a * (1.0 - b);
    if (m == 10) return b < 0.5 ? 2.0 * a * b : 1.0 - 2.0 * (1.0 - a) * (1.0 - b);
    if (m == 11) return b < 0.5 ? burn(a, 2.0 * b) : dodge(a, 2.0 * (b - 0.5));
    if (m == 12) return clamp(a + 2.0 * b - 1.0, 0.0, 1.0);
    if (m == 13) return b < 0.5 ? min(a, 2.0 * b) : max(a, 2.0 * (b - 0.5));
    if (m == 14) return abs(a - b);
    return a + b - 2.0 * a * b;
}

void main()
{
    vec4 src = texture(texture0, fragTexCoord);
    vec3 c = src.rgb;
    if (lutOn == 1) c = lookup(c);
    float luma = dot(c, vec3(0.299, 0.587, 0.114));
    if (gradientOn == 1)
    {
        vec3 g = texture(gradientTex, vec2(clamp(luma, 0.0, 1.0), 0.5)).rgb;
        vec3 mixed = vec3(blendOne(blendMode, c.r, g.r), blendOne(blendMode, c.g, g.g), blendOne(blendMode, c.b, g.b));
        c = mix(c, mixed, clamp(blendIntensity, 0.0, 1.0));
        luma = dot(c, vec3(0.299, 0.587, 0.114));
    }
    c = mix(c, vec3(luma), clamp(grayscale, 0.0, 1.0));
    float d = distance(fragTexCoord, vec2(0.5)) * 1.4142;
    c = mix(c, vignetteColor, smoothstep(0.45, 1.0, d) * clamp(vignette, 0.0, 1.0));
    finalColor = vec4(c, src.a) * fragColor;
}
