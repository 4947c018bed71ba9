using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The shader of meshes whose light is already in their vertex colours (materials named
/// <see cref="BakedShader.Name"/>): large still scenery that fills the window, drawn as cheaply as the sky it
/// stands in for. The fog is worked out per vertex and interpolated, so such meshes are finely divided where fog
/// falls on them; a fragment costs two interpolated colours and a mix.
/// </summary>
internal sealed unsafe class BakedShader : IDisposable
{
    /// <summary>The material shader name that selects it.</summary>
    public const string Name = "Baked";

    const string Vertex = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        #if FOG
        uniform mat4 matModel;
        uniform mat4 fogFromWorld;
        uniform float fogMode;
        out vec4 fragFog;
        """ + FogFunction.Glsl + """
        #endif
        void main()
        {
            fragColor = vertexColor * colDiffuse;
            #if FOG
            fragFog = fogAt((fogFromWorld * (matModel * vec4(vertexPosition, 1.0))).xyz, fogMode);
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        in vec4 fragColor;
        #if FOG
        in vec4 fragFog;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = fragColor.rgb;
            #if FOG
            rgb = mix(rgb, fragFog.rgb, fragFog.a);
            #endif
            finalColor = vec4(rgb, 1.0);
        }
        """;

    public Shader Shader { get; }
    public readonly FogUniforms Fog;
    readonly int fogModeLoc = -1;
    Material material;

    public BakedShader(bool fog)
    {
        string head = fog ? "#version 330\n#define FOG 1\n" : "#version 330\n#define FOG 0\n";
        Shader = RL.LoadShaderFromMemory(head + Vertex, head + Fragment);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("the baked shader did not compile (see the log above)");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
        if (fog)
        {
            Fog = new FogUniforms(Shader, RL.GetShaderLocation(Shader, "fogFromWorld"));
            fogModeLoc = RL.GetShaderLocation(Shader, "fogMode");
        }
        material = RL.LoadMaterialDefault();
        material.Shader = Shader;
    }

    /// <summary>The material DrawMesh gets; its diffuse colour (and, with fog, the fog's texture) are set per draw.</summary>
    public ref Material Material => ref material;

    public void SetFogMode(FogMode mode)
    {
        float m = (float)mode;
        if (fogModeLoc >= 0) RL.SetShaderValue(Shader, fogModeLoc, &m, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        material.Maps[FogUniforms.TextureMap].Texture = default;
        RL.UnloadMaterial(material);
    }
}
