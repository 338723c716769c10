/*
 * GLSL source text for the surface, depth-only and sky passes. Vertex hands position, picture
 * coordinates, colour and normal to the fragment programs built on FragmentHead, so those names
 * and types must match on both sides. Raylib3DPass compiles the depth pair itself and can draw the
 * opaque meshes with it before they are lit. The sky pair stands apart, with its own inputs and no
 * fog.
 */
namespace Cupfall.Engine.Raylib;

/// <summary>
/// The GLSL 330 programs behind the engine's shader kinds. raylib binds the attributes vertexPosition,
/// vertexTexCoord, vertexNormal, vertexColor and the uniforms mvp, matModel, matNormal, colDiffuse and texture0
/// itself; the rest are set once per view (light, fog, eye) or when they change (tiling, picture offset, sky horizon).
/// Directions and positions are in raylib's mirrored space, which lighting does not mind.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Tiling is applied before the offset, so the offset counts in whole pictures: coordinate 0.25
    /// with tiling 4 and offset 0.5 gives 1.5. The normal's w of 0 keeps translation out of it. The
    /// gl_Position expression must stay identical to DepthVertex's, since invariant only promises
    /// equal results for equal expressions and inputs.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        uniform vec2 uvOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        // The depth-only pass computes the same positions, so its depths are met exactly.
        invariant gl_Position;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling + uvOffset;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Joined in front of each surface program, because #version has to come first. The text ends
    /// at its closing brace without a line break, so a // comment added on that last line would
    /// swallow the start of what follows. Fog grows with distance from the eye: with a range of 20
    /// to 100 and alpha 0.5, a fragment 60 away gets 0.5 × 0.5 = 0.25 fog. The 0.001 floor avoids
    /// dividing by zero when both ends of the range are equal.
    /// </summary>
    private const string FragmentHead = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        vec3 applyFog(vec3 rgb)
        {
            float dist = length(viewPos - fragPosition);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            return mix(rgb, fogColor.rgb, f);
        }
        """;

    /// <summary>
    /// Points outside the shadow map count as sunlit. The depth bias grows from 0.0004 facing the
    /// sun to 0.0015 edge-on, where a surface would otherwise shade itself. With 3 of 9 samples lit
    /// and strength 0.6, sunlight returns 1 − 0.6 × (1 − 3/9) = 0.6. That factor dims the diffuse
    /// and specular parts but not the ambient, so full shadow still shows colour. The wrapped term
    /// is 1 facing the sun, 0.075 at a right angle and 0 facing away.
    /// </summary>
    public const string LitFragment = FragmentHead + """
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        // 1 where the sun reaches the fragment, down to 1 − strength in full shadow; 3 × 3 samples soften the edge.
        float sunlight(vec3 n, vec3 toLight)
        {
            if (shadowStrength <= 0.0) return 1.0;
            vec4 p = lightVP * vec4(fragPosition, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = mix(0.0015, 0.0004, clamp(dot(n, toLight), 0.0, 1.0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    lit += c.z - bias > texture(shadowMap, c.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                }
            }

            return 1.0 - shadowStrength * (1.0 - lit / 9.0);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            // A soft wrap keeps faces turned from the sun from going flat.
            float wrapped = diffuse * 0.85 + 0.15 * (dot(n, toLight) * 0.5 + 0.5);
            vec3 toEye = normalize(viewPos - fragPosition);
            float specular = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 48.0) * 0.25 * step(0.0, diffuse);
            float sun = sunlight(n, toLight);
            vec3 rgb = base.rgb * (ambient + lightColor * wrapped * sun) + lightColor * specular * sun;
            finalColor = vec4(applyFog(rgb), base.a);
        }
        """;

    /// <summary>
    /// Fog still applies, but the head's light uniforms go unread, so a driver may drop them and
    /// report no location for them.
    /// </summary>
    public const string UnlitFragment = FragmentHead + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(applyFog(base.rgb), base.a);
        }
        """;

    /// <summary>The shadow map's pass writes depth only.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        invariant gl_Position;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Depth comes from gl_Position without any code here. No colour is written, which leaves the
    /// colour output undefined; DrawDepthFirst therefore masks colour writes.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    /// <summary>The sky sphere is drawn around the eye; its vertex positions are directions.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The direction is normalised again because interpolation across a triangle shortens it; up is
    /// then the sine of the elevation. The 0.55 power keeps the horizon band narrow: at up = 0.25
    /// the sky colour already has about 47 % of the mix. Below, the horizon colour darkens to 75 %
    /// by up = −1/3. Both halves equal the horizon colour at 0, so no seam shows.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec4 colDiffuse;
        uniform vec4 skyHorizon;
        out vec4 finalColor;
        void main()
        {
            float up = normalize(direction).y;
            vec3 above = mix(skyHorizon.rgb, colDiffuse.rgb, pow(clamp(up, 0.0, 1.0), 0.55));
            vec3 below = skyHorizon.rgb * mix(1.0, 0.75, clamp(-up * 3.0, 0.0, 1.0));
            finalColor = vec4(up >= 0.0 ? above : below, 1.0);
        }
        """;
}
