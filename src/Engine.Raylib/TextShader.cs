using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws glyphs from a distance-field atlas (<see cref="DistanceField"/>): the fill in the vertex colour, around it
/// an outline of a given width in screen pixels and its own colour, and under both a drop shadow (the fill's shape
/// read at an offset), all in one pass with one pixel of antialiasing at any scale. The outline's colour and width are uniforms, so the batch is flushed before they change.
/// </summary>
internal sealed unsafe class TextShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlineColor;
        // x: outline width in framebuffer pixels; y: the atlas's distance span (twice its range) in atlas pixels
        uniform vec2 outline;
        // The drop shadow: its colour, and where on the atlas its shape is read from, relative to this fragment.
        uniform vec4 shadowColor;
        uniform vec2 shadowUv;
        out vec4 finalColor;
        void main()
        {
            float sd = (0.5 - texture(texture0, fragTexCoord).a) * outline.y;
            // Atlas pixels per framebuffer pixel, so the edge stays one pixel soft at every size and density.
            float w = max(length(vec2(dFdx(sd), dFdy(sd))), 1e-4);
            float d = sd / w;
            float fill = clamp(0.5 - d, 0.0, 1.0);
            float line = clamp(0.5 - (d - outline.x), 0.0, 1.0);
            vec4 fc = fragColor * colDiffuse;
            // Fill over outline over shadow, composited here as separate passes would be.
            float fa = fc.a * fill;
            float oa = outlineColor.a * line * (1.0 - fa);
            float a = fa + oa;
            vec3 c = fc.rgb * fa + outlineColor.rgb * oa;
            if (shadowColor.a > 0.0)
            {
                float ssd = (0.5 - texture(texture0, fragTexCoord - shadowUv).a) * outline.y;
                float sa = shadowColor.a * clamp(0.5 - ssd / w, 0.0, 1.0) * (1.0 - a);
                c += shadowColor.rgb * sa;
                a += sa;
            }
            vec3 rgb = a > 0.0 ? c / a : fc.rgb;
            finalColor = vec4(rgb, a);
        }
        """;

    readonly Shader shader;
    readonly int outlineColorLoc, outlineLoc, shadowColorLoc, shadowUvLoc;
    readonly float span;

    /// <param name="range">The atlas's distance range in atlas pixels.</param>
    public TextShader(float range)
    {
        span = 2f * range;
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("the text shader did not compile (see the log above)");
        outlineColorLoc = RL.GetShaderLocation(shader, "outlineColor");
        outlineLoc = RL.GetShaderLocation(shader, "outline");
        shadowColorLoc = RL.GetShaderLocation(shader, "shadowColor");
        shadowUvLoc = RL.GetShaderLocation(shader, "shadowUv");
    }

    /// <summary>
    /// Starts drawing glyphs with this outline (width 0 or a clear colour: none) and drop shadow (a clear colour:
    /// none; <paramref name="shadowUv"/> is the shadow's offset in atlas texture coordinates); flushes what came before.
    /// </summary>
    public void Begin(EColor outlineColor, float widthPixels, EColor shadowColor = default, Vec2 shadowUv = default)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(shader);
        var c = new Vec4(outlineColor.r, outlineColor.g, outlineColor.b, outlineColor.a);
        var o = new Vec2(outlineColor.a > 0f ? MathF.Max(0f, widthPixels) : 0f, span);
        var sc = new Vec4(shadowColor.r, shadowColor.g, shadowColor.b, shadowColor.a);
        RL.SetShaderValue(shader, outlineColorLoc, &c, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, outlineLoc, &o, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(shader, shadowColorLoc, &sc, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, shadowUvLoc, &shadowUv, ShaderUniformDataType.Vec2);
    }

    /// <summary>Draws the glyphs since <see cref="Begin"/> and goes back to the default shader.</summary>
    public void End() => RL.EndShaderMode();

    public void Dispose() => RL.UnloadShader(shader);
}
