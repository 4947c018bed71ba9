/*
 * Measures start-up and frame time for a scene that mixes a custom shader, meshes, rounded shapes
 * and text. The shader, material, cube and font are created once after the window opens and reused
 * by each frame. The loop draws sky, boxes, panels and text in that order, so the flat layers
 * cover the 3D one, then stores the time since the previous frame. The stored intervals are sorted
 * for the median.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// Usage: ComparableScene [--frames N] [--width W] [--height H] [--boxes N] [--screenshot FILE]
// What a frame of the game shows, drawn with plain raylib calls and nothing else: a vertical sky gradient, N
// toon-shaded boxes turning slowly, six rounded UI panels and 60 glyphs of the game's font at the game's sizes.
// No frame cap. Prints "startup_ms=<process start to first presented frame> median_frame_ms=<median frame time>".
int frames = 600, width = 540, height = 960, boxes = 12;
string? screenshot = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    // raylib saves a screenshot by file name into the working folder.
    if (args[i] == "--screenshot") { screenshot = Path.GetFileName(args[i + 1]); continue; }
    // The screenshot option has already been handled, so each value that gets here must be an
    // integer; Parse throws on anything else.
    int v = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--frames": frames = v; break;
        case "--width": width = v; break;
        case "--height": height = v; break;
        case "--boxes": boxes = v; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

const string vertex = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matNormal;
    out vec3 fragNormal;
    void main()
    {
        fragNormal = mat3(matNormal) * vertexNormal;
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
// The two smoothsteps make three flat tones with narrow blends: ndl below -0.1 gives t = 0
// (shadow), 0 to 0.4 gives 0.5, and above 0.5 gives 1 (full colour).
const string fragment = """
    #version 330
    in vec3 fragNormal;
    uniform vec4 colDiffuse;
    uniform vec4 shadowColor;
    uniform vec3 lightDir;
    out vec4 finalColor;
    void main()
    {
        float ndl = dot(normalize(fragNormal), normalize(lightDir));
        float t = 0.5 * smoothstep(-0.1, 0.0, ndl) + 0.5 * smoothstep(0.4, 0.5, ndl);
        finalColor = vec4(mix(shadowColor.rgb, colDiffuse.rgb, t), 1.0);
    }
    """;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "comparable");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }

var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
// DrawMesh uploads the normal matrix to the location in this slot; the vertex shader needs it to
// turn normals with the box.
unsafe { shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal"); }
int shadowLoc = Raylib.GetShaderLocation(shader, "shadowColor"), lightLoc = Raylib.GetShaderLocation(shader, "lightDir");
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var cube = Raylib.GenMeshCube(1f, 1f, 1f);
// Glyphs are rasterised at 96, above the largest drawn size of 72, so text is only ever scaled
// down; the mipmaps made next are what trilinear filtering blends between.
var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"), 96, null, 0);
Raylib.GenTextureMipmaps(ref font.Texture);
Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

var camera = new Camera3D(new Vector3(0, 4f, -11f), new Vector3(0, 0.6f, 0), Vector3.UnitY, 40f, CameraProjection.Perspective);
var light = Vector3.Normalize(new Vector3(0.45f, 0.8f, -0.55f));
// 60 glyphs in all, as the game's screens show them: a caption, a counter, a percentage and the buttons' words.
string[] texts = ["LEVEL 12", "1.5K", "100%", "TAP TO PLAY", "NEXT", "PERFECT!", "GREAT", "SOUND ON", "VIBRATION", "WOW"];
// Paired with texts by index, so both arrays must keep the same length.
float[] sizes = [64, 40, 72, 48, 40, 56, 40, 32, 32, 40];

var times = new double[frames];
double startupMs = 0;
var clock = Stopwatch.StartNew();
long last = clock.ElapsedTicks;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    // Animation time comes from the frame number, not the clock, so frame 60 shows the same pose
    // on a fast or slow machine.
    float t = f / 60f;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(120, 190, 235, 255), new Color(250, 220, 190, 255));
    Raylib.BeginMode3D(camera);
    unsafe { Raylib.SetShaderValue(shader, lightLoc, &light, ShaderUniformDataType.Vec3); }
    for (int b = 0; b < boxes; b++)
    {
        // Four boxes to a row, centred on x = 0; b / 4 is integer division, so box 5 lands at x =
        // -0.55, y = 0.7.
        float x = (b % 4 - 1.5f) * 1.1f, y = b / 4 * 0.7f;
        // Scale, turn, then move: with the move before the turn, boxes would circle the world's
        // axis instead of spinning in place.
        var world = Matrix4x4.CreateScale(0.9f, 0.5f, 0.9f) * Matrix4x4.CreateRotationY(t * 0.5f + b) * Matrix4x4.CreateTranslation(x, y, 0);
        var lit = new Color(200 - b * 5, 130, 70, 255);
        var shadow = new Vector4(lit.R * 0.62f / 255f, lit.G * 0.6f / 255f, lit.B * 0.7f / 255f, 1f);
        unsafe
        {
            // DrawMesh passes this colour to the shader as colDiffuse, but shadowColor is not part
            // of the material and has to be set by hand before each draw.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = lit;
            Raylib.SetShaderValue(shader, shadowLoc, &shadow, ShaderUniformDataType.Vec4);
        }
        // System.Numerics keeps the translation in the last row, raylib in the last column, hence
        // the transpose.
        Raylib.DrawMesh(cube, material, Matrix4x4.Transpose(world));
    }
    Raylib.EndMode3D();
    for (int p = 0; p < 6; p++)
    {
        // Two columns by three rows: p = 3 gives column 1, row 1, at (280, 340).
        var rect = new Rectangle(30 + p % 2 * 250, 40 + p / 2 * 300, 230, 120);
        Raylib.DrawRectangleRounded(rect, 0.3f, 8, new Color(255, 255, 255, 230));
    }
    float ty = 60;
    for (int i = 0; i < texts.Length; i++)
    {
        Raylib.DrawTextEx(font, texts[i], new Vector2(40, ty), sizes[i], 0f, new Color(60, 40, 30, 255));
        ty += sizes[i] + 30;
    }
    Raylib.EndDrawing();
    if (screenshot != null && f == frames - 1) Raylib.TakeScreenshot(screenshot);
    long now = clock.ElapsedTicks;
    // Frame 0 gives the start-up time only; later frames store their interval at f - 1.
    if (f == 0) startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    else times[f - 1] = (now - last) * 1000.0 / Stopwatch.Frequency;
    last = now;
}
// GPU resources are released while the graphics context still exists, since CloseWindow destroys
// it.
Raylib.UnloadFont(font);
Raylib.UnloadMesh(cube);
Raylib.CloseWindow();

// Leaves out the unwritten last slot, which would sort in as a zero; Max keeps one element when
// frames is 1.
var measured = times.AsSpan(0, Math.Max(1, frames - 1)).ToArray();
Array.Sort(measured);
Console.WriteLine($"startup_ms={startupMs:0.0} median_frame_ms={measured[measured.Length / 2]:0.000}");
return 0;
