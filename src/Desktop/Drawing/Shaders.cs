namespace Velvetine.Desktop.Drawing;

/// <summary>The club look: a dim hemisphere ambient, coloured point lights, glow and distance fog.</summary>
internal static class Shaders
{
    // Lighting runs per vertex: software GL pays per pixel, and the big floor and wall faces cover most
    // of the screen. Large faces arrive cut into a fine grid, so the pools of light still show on them.
    public const string LitVertex =
        """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform int lightCount;
        uniform vec3 lightPos[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        out vec4 fragColor;
        void main()
        {
            // Vertices arrive already in world space (batched on the CPU), so no model matrix here.
            vec3 n = normalize(vertexNormal);
            vec3 base = vertexColor.rgb;
            vec3 eye = viewPos - vertexPosition;
            float eyeDist = length(eye);
            vec3 light = ambient * (0.6 + 0.4 * n.y);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i] - vertexPosition;
                float dist2 = dot(d, d);
                // Squared falloff to zero at the light's range.
                float att = max(1.0 - dist2 * lightRange[i], 0.0);
                float diffuse = max(dot(n, d) * inversesqrt(dist2 + 0.0001), 0.0);
                light += lightColor[i] * (att * att * (0.35 + 1.5 * diffuse));
            }
            // A faint rim keeps dark figures readable against a dark floor.
            float facing = 1.0 - max(dot(n, eye) / max(eyeDist, 0.0001), 0.0);
            vec3 color = base * (light + facing * facing * 0.3);
            color = mix(color, base * 1.25, vertexTexCoord.x);
            float fog = min(eyeDist / fogDistance, 1.0);
            color = mix(color, fogColor, fog * fog);
            fragColor = vec4(color, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
