namespace Engine.Rendering;

/// <summary>GLSL 330 sources of the engine's shaders; raylib's default shader draws everything else.</summary>
internal static class Shaders
{
    // The lit shader comes in variants made by prefixing defines: INSTANCED takes each instance's model matrix as an
    // attribute (mvp then holds the view and projection alone); FOG adds linear distance fog. The light is worked
    // out per vertex: one directional light plus ambient, which on flat faces is exactly what the pixels would get,
    // and leaves the software rasteriser a texture lookup and a multiply per pixel.
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float worldTile;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lighting;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        #ifdef FOG
        out vec3 fragPosition;
        #endif
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            vec3 world = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
            vec3 normal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * vec4(world, 1.0);
        #else
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef FOG
            fragPosition = world;
        #endif
            fragTexCoord = vertexTexCoord;
            if (worldTile > 0.0)
            {
                // Texture laid in world units on the plane the face mostly lies in: scaling a box never stretches it.
                vec3 a = abs(normal);
                vec2 uv = a.y >= a.x && a.y >= a.z ? world.xz : (a.x >= a.z ? world.zy : world.xy);
                fragTexCoord = uv / worldTile;
            }
            // The ambient term keeps faces turned away from the light off flat black.
            vec3 shade = lighting > 0.5 ? ambientColor + lightColor * max(dot(normal, -lightDirection), 0.0) : vec3(1.0);
            fragColor = vec4(vertexColor.rgb * shade, vertexColor.a);
        }
        """;

    public const string LitFragment = """
        #ifdef FOG
        in vec3 fragPosition;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifdef FOG
            float d = length(fragPosition - viewPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor.rgb = mix(finalColor.rgb, fogColor, f);
        #endif
        }
        """;

    /// <summary>A shader source with the version line and the given defines in front.</summary>
    public static string Variant(string source, bool instanced, bool fog) =>
        "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (fog ? "#define FOG\n" : "") + source;

    /// <summary>
    /// The direction is the vertex before the model matrix, so the colours do not shift as the
    /// camera moves. After the divide by w the depth is 0.99999 whatever the size of the mesh, just
    /// under the cleared value of 1, so the sky passes the depth test only where nothing was drawn.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // Pinned just inside the far plane: drawn after the opaque world, only uncovered pixels are shaded.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    /// <summary>
    /// Height y runs from -1 to 1 with the horizon at 0. Exponents below 1 make the colour leave
    /// the horizon quickly: y = 0.5 is already about 66% skyTop, and y = -0.5 about 76% skyBottom.
    /// The lower branch negates y because pow is undefined for a negative base.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(direction).y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.6)) : mix(skyHorizon, skyBottom, pow(-y, 0.4));
            finalColor = vec4(c, 1.0);
        }
        """;

    // A panorama on the sky dome, pinned at the far plane like the gradient: drawn after the opaque world, it shades
    // only the pixels the world leaves uncovered.
    public const string SkyTextureVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyTextureFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    // Pushes the hull out along the normals; drawn with front faces culled it leaves a rim around the model.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform float outlineWidth;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition + normalize(vertexNormal) * outlineWidth, 1.0);
        }
        """;

    /// <summary>
    /// Flat colour with no texture, light or fog, so the rim looks the same at any distance.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;
}
