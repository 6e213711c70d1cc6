/*
 * Holds GLSL 330 sources for two programs: either vertex stage can feed the one fragment stage,
 * because both write the four varyings it reads (position, texture coordinate, normal and colour).
 * A varying renamed or retyped in one string has to change in all three, or the stages no longer
 * link.
 */
namespace Racer.Platform.Rendering;

/// <summary>
/// A plain lit, fogged surface built into the program, drawn in place of a mesh shader whose files do not
/// compile (or are missing) so the world still shows.
/// </summary>
internal static class FallbackShader
{
    /// <summary>
    /// For a single object: mvp takes the object-space vertex straight to clip space, while
    /// matModel separately gives the world position that fog distance needs. The normal goes in
    /// with w = 0, so translation cannot shift it.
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Each copy's matrix moves the vertex to world space first and mvp is applied to that result,
    /// so mvp must hold only view and projection here, unlike in the plain vertex stage.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// A negative u_alphaClip turns the discard off. Back faces flip their normal, so both sides of
    /// a sheet are lit. Fog falls linearly with distance: with start 50 and end 150, a point 100
    /// away gives (150 - 100) / 100 = 0.5, and the 0.0001 floor prevents a division by zero when
    /// start equals end. A u_surface above 2.5 fades to black instead of the fog colour; above 1.5
    /// the alpha is written out, otherwise it is 1.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D _MainTex;         // = white | _BaseMap
        uniform float _MainTex_Flip;
        uniform vec4 _MainTex_ST;           // = 1 1 0 0 | _BaseMap_ST
        uniform vec4 _Color;                // = 1 1 1 1 | _BaseColor _MainColor _TintColor
        uniform float u_alphaClip;
        uniform float u_surface;
        uniform vec3 u_viewPos;
        uniform vec3 u_sunDir;
        uniform vec3 u_sunColor;
        uniform vec3 u_ambientEquator;
        uniform vec4 u_fogColor;
        uniform vec4 u_fogParams;
        void main()
        {
            vec2 uv = fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            vec4 albedo = texture(_MainTex, vec2(uv.x, _MainTex_Flip > 0.5 ? uv.y : 1.0 - uv.y)) * _Color * fragColor;
            if (u_alphaClip >= 0.0 && albedo.a < u_alphaClip) discard;
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            vec3 color = albedo.rgb * (u_ambientEquator + u_sunColor * max(dot(n, -u_sunDir), 0.0));
            float f = 1.0;
            if (u_fogParams.x > 0.5) f = clamp((u_fogParams.z - length(u_viewPos - fragPosition)) / max(u_fogParams.z - u_fogParams.y, 0.0001), 0.0, 1.0);
            color = u_surface > 2.5 ? color * f : mix(u_fogColor.rgb, color, f);
            finalColor = vec4(color, u_surface > 1.5 ? albedo.a : 1.0);
        }
        """;
}
