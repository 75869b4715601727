#version 330
// One directional light and an ambient, shaded per vertex: the vertices arrive in world space with their face's
// normal (zero on faces that stay unlit), so a face is shaded as a whole and the fragments only pass the colour on.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
// The material's rim light: colour and strength, then the range of 1 - n.v it rises over (zero when it has none).
in vec4 vertexTangent;
in vec2 vertexTexCoord2;
uniform mat4 mvp;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPos;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    float len2 = dot(vertexNormal, vertexNormal);
    if (len2 > 0.5)
    {
        vec3 n = normalize(vertexNormal);
        vec3 toView = normalize(viewPos - vertexPosition);
        if (dot(n, toView) < 0.0) n = -n;
        float diffuse = max(dot(n, -lightDir), 0.0);
        // The sky lights faces turned up a little more than those turned down.
        float sky = 0.85 + 0.15 * n.y;
        // A faint edge light keeps the side away from the light readable against a dark ground.
        float edge = pow(1.0 - max(dot(n, toView), 0.0), 3.0) * 0.25;
        fragColor.rgb = vertexColor.rgb * (ambientColor * sky + lightColor * (diffuse + edge));
        // A normal twice as long asks for the highlight of a specular material.
        if (len2 > 2.5) fragColor.rgb += lightColor * pow(max(dot(n, normalize(toView - lightDir)), 0.0), 24.0) * 0.35;
        if (vertexTangent.a > 0.0 && vertexTexCoord2.y > vertexTexCoord2.x)
            fragColor.rgb += vertexTangent.rgb * vertexTangent.a * smoothstep(vertexTexCoord2.x, vertexTexCoord2.y, 1.0 - max(dot(n, toView), 0.0));
    }
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
