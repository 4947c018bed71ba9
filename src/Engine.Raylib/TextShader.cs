using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws glyphs from a distance-field atlas (<see cref="DistanceField"/>): the fill in the vertex colour, around it
/// an outline of a given width in screen pixels and its own colour, and under both a drop shadow (the fill's shape
/// read at an offset), all in one pass with one pixel of antialiasing at any scale. Outline and shadow come from a
/// table of up to <see cref="MaxStyles"/> styles that each vertex picks by its normal (<see cref="StyleNormal"/>), so
/// texts of different looks share one batch; style 0 is plain glyphs.
/// </summary>
internal sealed unsafe class TextShader : IDisposable
{
    public const int MaxStyles = 16;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        // Three entries a style: outline colour; shadow colour; (outline width in framebuffer pixels, shadow uv).
        uniform vec4 styles[48];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 outlineColor;
        flat out vec4 shadowColor;
        flat out vec3 outlineShadow;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The batch normalises normals, so the index comes as the ratio x / y (raylib's own quads: (0, 0, 1)).
            int s = vertexNormal.y > 0.0 ? clamp(int(vertexNormal.x / vertexNormal.y + 0.5), 0, 15) * 3 : 0;
            outlineColor = styles[s];
            shadowColor = styles[s + 1];
            outlineShadow = styles[s + 2].xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 outlineColor;
        flat in vec4 shadowColor;
        // x: outline width in framebuffer pixels; yz: where on the atlas the shadow's shape is read, relative to here.
        flat in vec3 outlineShadow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // The atlas's distance span (twice its range) in atlas pixels.
        uniform float span;
        out vec4 finalColor;
        void main()
        {
            float sd = (0.5 - texture(texture0, fragTexCoord).a) * span;
            // Atlas pixels per framebuffer pixel, so the edge stays one pixel soft at every size and density.
            float w = max(length(vec2(dFdx(sd), dFdy(sd))), 1e-4);
            float d = sd / w;
            float fill = clamp(0.5 - d, 0.0, 1.0);
            float line = clamp(0.5 - (d - outlineShadow.x), 0.0, 1.0);
            vec4 fc = fragColor * colDiffuse;
            // Fill over outline over shadow, composited here as separate passes would be.
            float fa = fc.a * fill;
            float oa = outlineColor.a * line * (1.0 - fa);
            float a = fa + oa;
            vec3 c = fc.rgb * fa + outlineColor.rgb * oa;
            if (shadowColor.a > 0.0)
            {
                float ssd = (0.5 - texture(texture0, fragTexCoord - outlineShadow.yz).a) * span;
                float sa = shadowColor.a * clamp(0.5 - ssd / w, 0.0, 1.0) * (1.0 - a);
                c += shadowColor.rgb * sa;
                a += sa;
            }
            vec3 rgb = a > 0.0 ? c / a : fc.rgb;
            finalColor = vec4(rgb, a);
        }
        """;

    /// <summary>An outline and a drop shadow: what a vertex's style index stands for.</summary>
    public readonly record struct Style(EColor outlineColor, float outlineWidthPixels, EColor shadowColor, Vec2 shadowUv)
    {
        /// <summary>A style that draws what it says: no outline without width or colour, no shadow without colour.</summary>
        public static Style Of(EColor outlineColor, float widthPixels, EColor shadowColor, Vec2 shadowUv)
        {
            bool outlined = outlineColor.a > 0f && widthPixels > 0f;
            bool shadowed = shadowColor.a > 0f;
            return new Style(outlined ? outlineColor : default, outlined ? widthPixels : 0f, shadowed ? shadowColor : default, shadowed ? shadowUv : default);
        }
    }

    /// <summary>The normal that picks style <paramref name="index"/>: one that survives the batch's normalising.</summary>
    public static Vec3 StyleNormal(int index) => new(index, 1f, 0f);

    readonly Shader shader;
    readonly int stylesLoc, spanLoc;
    readonly float span;
    readonly Vec4[] table = new Vec4[MaxStyles * 3];

    /// <param name="range">The atlas's distance range in atlas pixels.</param>
    public TextShader(float range)
    {
        span = 2f * range;
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("the text shader did not compile (see the log above)");
        stylesLoc = RL.GetShaderLocation(shader, "styles");
        spanLoc = RL.GetShaderLocation(shader, "span");
    }

    /// <summary>Starts drawing plain glyphs (style 0 only); flushes what came before.</summary>
    public void Begin() => Begin(ReadOnlySpan<Style>.Empty);

    /// <summary>
    /// Starts drawing glyphs whose normals pick from <paramref name="styles"/> (index i + 1; 0 is plain), at most
    /// <see cref="MaxStyles"/> - 1 of them; flushes what came before.
    /// </summary>
    public void Begin(ReadOnlySpan<Style> styles)
    {
        if (styles.Length >= MaxStyles) throw new ArgumentOutOfRangeException(nameof(styles), $"at most {MaxStyles - 1} styles a batch");
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(shader);
        Array.Clear(table);
        for (int i = 0; i < styles.Length; i++)
        {
            var st = styles[i];
            int k = (i + 1) * 3;
            table[k] = new Vec4(st.outlineColor.r, st.outlineColor.g, st.outlineColor.b, st.outlineColor.a);
            table[k + 1] = new Vec4(st.shadowColor.r, st.shadowColor.g, st.shadowColor.b, st.shadowColor.a);
            table[k + 2] = new Vec4(st.outlineWidthPixels, st.shadowUv.X, st.shadowUv.Y, 0f);
        }
        float sp = span;
        RL.SetShaderValue(shader, spanLoc, &sp, ShaderUniformDataType.Float);
        fixed (Vec4* t = table) RL.SetShaderValueV(shader, stylesLoc, t, ShaderUniformDataType.Vec4, table.Length);
    }

    /// <summary>Draws the glyphs since <see cref="Begin()"/> and goes back to the default shader.</summary>
    public void End() => RL.EndShaderMode();

    public void Dispose() => RL.UnloadShader(shader);
}
