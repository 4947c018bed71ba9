using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The one 3D shader: toon lighting in three bands between a material's colour and its shadow colour, lit from the
/// material's light direction (world space, pointing towards the light), with texture tiling and offset, vertex
/// colours, an unlit switch, and in its fog variant the fog plane's fog (<see cref="FogFunction"/>). The variants
/// are separate programs because software OpenGL runs both sides of a branch: the fog's texture read would cost
/// every fragment of every mesh. Built-in names (mvp, matModel, matNormal, colDiffuse, texture0) are the ones raylib
/// fills; the fog's texture is raylib's second material map.
/// </summary>
internal sealed unsafe class ToonShader : IDisposable
{
    const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texTiling;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        #if FOG
        uniform mat4 matModel;
        uniform mat4 fogFromWorld;
        out vec3 fogPos;
        #endif
        void main()
        {
            fragUv = vertexTexCoord * texTiling.xy + texTiling.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            #if FOG
            // Affine, so it interpolates exactly.
            fogPos = (fogFromWorld * (matModel * vec4(vertexPosition, 1.0))).xyz;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 shadowColor;
        uniform vec3 lightDir;
        // x: 1 lit, 0 unlit; y: 1 opaque (alpha forced to 1), 0 transparent, 2 over the sky (mixed with it here);
        // z: the fog mode (FogFunction), in the fog variant
        uniform vec3 shading;
        #if FOG
        in vec3 fogPos;
        """ + FogFunction.Glsl + """
        #endif
        // The sky's gradient, bottom and top colours, and the play area's first framebuffer row and height.
        uniform vec4 skyBottom;
        uniform vec4 skyTop;
        uniform vec2 skyRows;
        out vec4 finalColor;

        float band(float x, float edge)
        {
            float w = max(fwidth(x), 1e-4);
            return smoothstep(edge - w, edge + w, x);
        }

        void main()
        {
            vec4 tex = texture(texture0, fragUv) * fragColor;
            vec3 lit = colDiffuse.rgb;
            vec3 col = lit;
            if (shading.x > 0.5)
            {
                vec3 n = normalize(fragNormal);
                // Engine fronts are clockwise on screen, which GL calls back faces.
                if (gl_FrontFacing) n = -n;
                float ndl = dot(n, normalize(lightDir));
                // Shadow, half-lit and lit bands.
                float t = 0.5 * band(ndl, -0.05) + 0.5 * band(ndl, 0.45);
                col = mix(shadowColor.rgb, lit, t);
            }
            float alpha = colDiffuse.a * tex.a;
            vec3 rgb = col * tex.rgb;
            #if FOG
            // A translucent layer mixed with the fog at its own alpha composes to the fog laid over the whole pixel.
            vec4 fog = fogAt(fogPos, shading.z);
            rgb = mix(rgb, fog.rgb, fog.a);
            #endif
            if (shading.y > 1.5)
            {
                // Drawn in place of the sky: the gradient behind is computed, not read back.
                float t = clamp((gl_FragCoord.y - skyRows.x) / skyRows.y, 0.0, 1.0);
                vec3 sky = mix(skyBottom.rgb, skyTop.rgb, t);
                finalColor = vec4(mix(sky, rgb, alpha), 1.0);
            }
            else finalColor = vec4(rgb, shading.y > 0.5 ? 1.0 : alpha);
        }
        """;

    public Shader Shader { get; }
    public readonly int ShadowColorLoc, LightDirLoc, TilingLoc, ShadingLoc, SkyBottomLoc, SkyTopLoc, SkyRowsLoc;
    public readonly FogUniforms Fog;
    Material material;
    readonly Texture2D white;

    public ToonShader(bool fog)
    {
        string head = fog ? "#version 330\n#define FOG 1\n" : "#version 330\n#define FOG 0\n";
        Shader = RL.LoadShaderFromMemory(head + Vertex, head + Fragment);
        if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("the toon shader did not compile (see the log above)");
        ShadowColorLoc = RL.GetShaderLocation(Shader, "shadowColor");
        LightDirLoc = RL.GetShaderLocation(Shader, "lightDir");
        TilingLoc = RL.GetShaderLocation(Shader, "texTiling");
        ShadingLoc = RL.GetShaderLocation(Shader, "shading");
        SkyBottomLoc = RL.GetShaderLocation(Shader, "skyBottom");
        SkyTopLoc = RL.GetShaderLocation(Shader, "skyTop");
        SkyRowsLoc = RL.GetShaderLocation(Shader, "skyRows");
        // raylib looks matNormal and matModel up only for its own default names; make sure they are filled.
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(Shader, "matNormal");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(Shader, "matModel");
        if (fog) Fog = new FogUniforms(Shader, RL.GetShaderLocation(Shader, "fogFromWorld"));
        material = RL.LoadMaterialDefault();
        material.Shader = Shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        material.Maps[FogUniforms.TextureMap].Texture = white;
    }

    /// <summary>The material DrawMesh gets; its diffuse colour and texture are set per draw.</summary>
    public ref Material Material => ref material;

    public Texture2D White => white;

    public void SetVec4(int loc, Vec4 v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void SetVec3(int loc, Vec3 v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void SetVec2(int loc, Vec2 v)
    {
        if (loc >= 0) RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    public void SetShading(bool lit, float pass, FogMode fog)
    {
        var v = new Vec3(lit ? 1f : 0f, pass, (float)fog);
        if (ShadingLoc >= 0) RL.SetShaderValue(Shader, ShadingLoc, &v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The fog map is not the material's own: unloading it is the renderer's business.
        material.Maps[FogUniforms.TextureMap].Texture = default;
        // Unloads the shader (it is not the default one) and the material's maps.
        RL.UnloadMaterial(material);
    }
}
