using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Where along a fragment's view ray the fog plane counts.</summary>
internal enum FogMode
{
    /// <summary>No fog: the fragment lies on the camera's side of the plane, or there is no plane.</summary>
    None = 0,
    /// <summary>The plane counts where it lies between the camera and the fragment (opaque surfaces, the sky).</summary>
    ToFragment = 1,
    /// <summary>The plane counts anywhere along the ray (a translucent layer over pixels whose depth lies beyond it).</summary>
    WholeRay = 2,
}

/// <summary>
/// The fog plane as a function of the fragment instead of a translucent mesh over the screen: in the plane's own
/// space (x, y its rectangle from 0 to 1, z the distance off it, positive on the camera's side) the view ray from
/// <c>fogEye</c> through the fragment crosses z = 0 at one point, and the fog there is the plane's colour times its
/// texture, as the mesh would have shown it.
/// </summary>
internal static class FogFunction
{
    public const string Glsl = """

        uniform vec3 fogEye;
        uniform vec4 fogColor;
        uniform vec4 fogTiling;
        uniform sampler2D fogTex;

        vec4 fogAt(vec3 p, float mode)
        {
            float dz = fogEye.z - p.z;
            if (mode < 0.5 || dz <= 0.0) return vec4(0.0);
            float t = fogEye.z / dz;
            if (mode < 1.5 && t > 1.0) return vec4(0.0);
            vec2 uv = mix(fogEye.xy, p.xy, t);
            if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) return vec4(0.0);
            return texture(fogTex, uv * fogTiling.xy + fogTiling.zw) * fogColor;
        }

        """;
}

/// <summary>The fog uniforms of one shader, set from a <see cref="FogPlaneState"/>.</summary>
internal readonly unsafe struct FogUniforms
{
    /// <summary>The material map (texture unit) that carries the fog's texture.</summary>
    public const int TextureMap = (int)MaterialMapIndex.Metalness;

    readonly Raylib_cs.Shader shader;
    readonly int fromWorld, eye, color, tiling;

    public FogUniforms(Raylib_cs.Shader shader, int fromWorldLoc)
    {
        this.shader = shader;
        fromWorld = fromWorldLoc;
        eye = RL.GetShaderLocation(shader, "fogEye");
        color = RL.GetShaderLocation(shader, "fogColor");
        tiling = RL.GetShaderLocation(shader, "fogTiling");
        shader.Locs[(int)ShaderLocationIndex.MapDiffuse + TextureMap] = RL.GetShaderLocation(shader, "fogTex");
    }

    public void Set(in FogPlaneState fog, Matrix4x4 toFogSpace)
    {
        if (fromWorld >= 0) RL.SetShaderValueMatrix(shader, fromWorld, Matrix4x4.Transpose(toFogSpace));
        var e = fog.Eye;
        var c = fog.Color;
        var t = fog.Tiling;
        if (eye >= 0) RL.SetShaderValue(shader, eye, &e, ShaderUniformDataType.Vec3);
        if (color >= 0) RL.SetShaderValue(shader, color, &c, ShaderUniformDataType.Vec4);
        if (tiling >= 0) RL.SetShaderValue(shader, tiling, &t, ShaderUniformDataType.Vec4);
    }
}

/// <summary>
/// The fog plane of a frame: world space to the plane's space (see <see cref="FogFunction"/>), the camera there,
/// and the plane's colour and texture tiling.
/// </summary>
internal struct FogPlaneState
{
    public Matrix4x4 FromWorld;
    public Vec3 Eye;
    public Vec4 Color, Tiling;

    /// <summary>
    /// The space of a flat mesh (one extent of its bounds zero) placed by <paramref name="world"/> whose faces
    /// look along <paramref name="normal"/> (local): x and y run 0 to 1 over its rectangle in the order of the
    /// other two axes (as the mesh builder lays out uv), z is the local distance off it, positive in front. Null
    /// when the mesh is not flat, the placement is singular, or the camera sees the plane's back (which is culled).
    /// </summary>
    public static Matrix4x4? Space(Vec3 boundsMin, Vec3 boundsMax, Vec3 normal, Matrix4x4 world, Vec3 camera)
    {
        int flat = FlatAxis(boundsMin, boundsMax);
        if (flat < 0) return null;
        var size = boundsMax - boundsMin;
        int a = flat == 0 ? 1 : 0, b = flat == 2 ? 1 : 2;
        if (!Matrix4x4.Invert(world, out var toLocal)) return null;
        float side = Component(normal, flat);
        // Without a normal the plane shows to whichever side the camera is on.
        if (side == 0f) side = Component(Vec3.Transform(camera, toLocal), flat) - Component(boundsMin, flat);
        float sa = Component(size, a), sb = Component(size, b);
        if (side == 0f || !(sa > 0f) || !(sb > 0f)) return null;
        // Local to plane space, for row vectors: column k holds the local coefficients of output k.
        var m = new Matrix4x4();
        Set(ref m, a, 0, 1f / sa);
        Set(ref m, b, 1, 1f / sb);
        Set(ref m, flat, 2, MathF.Sign(side));
        m.M41 = -Component(boundsMin, a) / sa;
        m.M42 = -Component(boundsMin, b) / sb;
        m.M43 = -Component(boundsMin, flat) * MathF.Sign(side);
        m.M44 = 1f;
        var space = toLocal * m;
        if (Vec3.Transform(camera, space).Z <= 0f) return null;
        return space;
    }

    /// <summary>Whether the bounds are a rectangle: one extent zero, the other two not.</summary>
    public static bool IsFlat(Vec3 boundsMin, Vec3 boundsMax) => FlatAxis(boundsMin, boundsMax) >= 0;

    static int FlatAxis(Vec3 min, Vec3 max)
    {
        var size = max - min;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (!(largest > 0f)) return -1;
        float eps = largest * 1e-5f;
        int flat = size.X <= eps ? 0 : size.Y <= eps ? 1 : size.Z <= eps ? 2 : -1;
        if (flat < 0) return -1;
        // Two zero extents make a line, not a rectangle.
        for (int i = 0; i < 3; i++)
            if (i != flat && Component(size, i) <= eps) return -1;
        return flat;
    }

    static float Component(Vec3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static void Set(ref Matrix4x4 m, int row, int column, float value)
    {
        // Rows 0..2 are the local x, y, z coefficients.
        switch (row * 4 + column)
        {
            case 0: m.M11 = value; break;
            case 1: m.M12 = value; break;
            case 2: m.M13 = value; break;
            case 4: m.M21 = value; break;
            case 5: m.M22 = value; break;
            case 6: m.M23 = value; break;
            case 8: m.M31 = value; break;
            case 9: m.M32 = value; break;
            default: m.M33 = value; break;
        }
    }
}

/// <summary>
/// The sky drawn after the opaque geometry: one quad at the far plane, so the depth test leaves only the pixels
/// nothing covers, with the camera's gradient over the play area's rows (its end colours above and below) and the
/// fog plane's fog mixed in along each pixel's ray.
/// </summary>
internal sealed unsafe class SkyShader : IDisposable
{
    const string Vertex = """
        in vec3 vertexPosition;
        #if FOG
        // Normalised device coordinates to the fog plane's space; projective, so the homogeneous point interpolates
        // across the quad (all at w = 1) and is divided per fragment.
        uniform mat4 fogFromClip;
        out vec4 fogFar;
        #endif
        void main()
        {
            // raylib's plane lies in x and z. Depth exactly 1: the far plane, where the cleared depth is.
            vec4 clip = vec4(vertexPosition.xz, 1.0, 1.0);
            #if FOG
            fogFar = fogFromClip * clip;
            #endif
            gl_Position = clip;
        }
        """;

    const string Fragment = """
        uniform vec4 skyBottom;
        uniform vec4 skyTop;
        // The play area's first framebuffer row and its height.
        uniform vec2 skyRows;
        out vec4 finalColor;
        #if FOG
        in vec4 fogFar;
        """ + FogFunction.Glsl + """
        #endif
        void main()
        {
            float t = clamp((gl_FragCoord.y - skyRows.x) / skyRows.y, 0.0, 1.0);
            vec3 sky = mix(skyBottom.rgb, skyTop.rgb, t);
            #if FOG
            vec4 fog = fogAt(fogFar.xyz / fogFar.w, 1.0);
            sky = mix(sky, fog.rgb, fog.a);
            #endif
            finalColor = vec4(sky, 1.0);
        }
        """;

    readonly Variant plain, fogged;
    readonly Raylib_cs.Mesh quad;

    public SkyShader()
    {
        plain = new Variant(false);
        fogged = new Variant(true);
        quad = RL.GenMeshPlane(2f, 2f, 1, 1);
    }

    sealed class Variant
    {
        public readonly Raylib_cs.Shader Shader;
        public readonly int BottomLoc, TopLoc, RowsLoc;
        public readonly FogUniforms Fog;
        public Material Material;

        public Variant(bool fog)
        {
            string head = fog ? "#version 330\n#define FOG 1\n" : "#version 330\n#define FOG 0\n";
            Shader = RL.LoadShaderFromMemory(head + Vertex, head + Fragment);
            if (!RL.IsShaderValid(Shader)) throw new InvalidOperationException("the sky shader did not compile (see the log above)");
            BottomLoc = RL.GetShaderLocation(Shader, "skyBottom");
            TopLoc = RL.GetShaderLocation(Shader, "skyTop");
            RowsLoc = RL.GetShaderLocation(Shader, "skyRows");
            if (fog) Fog = new FogUniforms(Shader, RL.GetShaderLocation(Shader, "fogFromClip"));
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
            Material.Maps[FogUniforms.TextureMap].Texture = Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }

        public void Dispose()
        {
            Material.Maps[FogUniforms.TextureMap].Texture = default;
            RL.UnloadMaterial(Material);
        }
    }

    /// <summary>
    /// Draws the sky over every pixel whose depth is still the far plane's. <paramref name="fogTexture"/> is null
    /// when there is no fog; <paramref name="fromClip"/> maps clip space to world space.
    /// </summary>
    public void Draw(Vec4 top, Vec4 bottom, Vec2 rows, in FogPlaneState fogState, Texture2D? fogTexture, Matrix4x4 fromClip)
    {
        var v = fogTexture != null ? fogged : plain;
        SetVec4(v.Shader, v.TopLoc, top);
        SetVec4(v.Shader, v.BottomLoc, bottom);
        if (v.RowsLoc >= 0) RL.SetShaderValue(v.Shader, v.RowsLoc, &rows, ShaderUniformDataType.Vec2);
        if (fogTexture is Texture2D tex)
        {
            v.Fog.Set(fogState, fromClip * fogState.FromWorld);
            v.Material.Maps[FogUniforms.TextureMap].Texture = tex;
        }
        RL.DrawMesh(quad, v.Material, Matrix4x4.Identity);
    }

    static void SetVec4(Raylib_cs.Shader shader, int loc, Vec4 v)
    {
        if (loc >= 0) RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        RL.UnloadMesh(quad);
        plain.Dispose();
        fogged.Dispose();
    }
}
