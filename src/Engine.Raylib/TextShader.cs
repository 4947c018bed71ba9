using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws glyphs from a distance-field atlas (<see cref="DistanceField"/>): the fill in the vertex colour and, around
/// it, an outline of a given width in screen pixels and its own colour, both in one pass with one pixel of
/// antialiasing at any scale. The outline's colour and width are uniforms, so the batch is flushed before they change.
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
        // x: outline width in screen pixels; y: the atlas's distance span (twice its range) in atlas pixels
        uniform vec2 outline;
        out vec4 finalColor;
        void main()
        {
            float sd = (0.5 - texture(texture0, fragTexCoord).a) * outline.y;
            // Atlas pixels per screen pixel, so the edge stays one screen pixel soft at every size.
            float w = max(length(vec2(dFdx(sd), dFdy(sd))), 1e-4);
            float d = sd / w;
            float fill = clamp(0.5 - d, 0.0, 1.0);
            float line = clamp(0.5 - (d - outline.x), 0.0, 1.0);
            vec4 fc = fragColor * colDiffuse;
            float fa = fc.a * fill;
            float oa = outlineColor.a * line * (1.0 - fa);
            float a = fa + oa;
            vec3 rgb = a > 0.0 ? (fc.rgb * fa + outlineColor.rgb * oa) / a : fc.rgb;
            finalColor = vec4(rgb, a);
        }
        """;

    readonly Shader shader;
    readonly int outlineColorLoc, outlineLoc;
    readonly float span;

    /// <param name="range">The atlas's distance range in atlas pixels.</param>
    public TextShader(float range)
    {
        span = 2f * range;
        shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("the text shader did not compile (see the log above)");
        outlineColorLoc = RL.GetShaderLocation(shader, "outlineColor");
        outlineLoc = RL.GetShaderLocation(shader, "outline");
    }

    /// <summary>Starts drawing glyphs with this outline (width 0 or a clear colour: none); flushes what came before.</summary>
    public void Begin(EColor outlineColor, float widthPixels)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(shader);
        var c = new Vec4(outlineColor.r, outlineColor.g, outlineColor.b, outlineColor.a);
        var o = new Vec2(outlineColor.a > 0f ? MathF.Max(0f, widthPixels) : 0f, span);
        RL.SetShaderValue(shader, outlineColorLoc, &c, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(shader, outlineLoc, &o, ShaderUniformDataType.Vec2);
    }

    /// <summary>Draws the glyphs since <see cref="Begin"/> and goes back to the default shader.</summary>
    public void End() => RL.EndShaderMode();

    public void Dispose() => RL.UnloadShader(shader);
}
