#version 330
// One directional light and an ambient, shaded face by face: the face normal comes from the screen-space
// derivatives of the world position, so the batched primitives need no normals of their own.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPos;
out vec4 finalColor;

void main()
{
    vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
    vec3 toView = viewPos - fragPosition;
    if (dot(n, toView) < 0.0) n = -n;
    float diffuse = max(dot(n, -lightDir), 0.0);
    // The sky lights faces turned up a little more than those turned down.
    float sky = 0.85 + 0.15 * n.y;
    vec3 lit = fragColor.rgb * (ambientColor * sky + lightColor * diffuse);
    // A faint edge light keeps the side away from the light readable against a dark ground.
    float edge = pow(1.0 - max(dot(n, normalize(toView)), 0.0), 3.0) * 0.25;
    finalColor = vec4(lit + lightColor * edge * fragColor.rgb, fragColor.a);
}
