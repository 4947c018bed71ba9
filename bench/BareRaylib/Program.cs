/*
 * Measures start-up and frame time of a nearly empty raylib window. Options overwrite the
 * defaults, the loop stamps the clock after each EndDrawing, and the sorted intervals give the
 * median. The exit code is 2 for an unknown option and 1 when no window opens.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// Usage: BareRaylib [--frames N] [--width W] [--height H]
// Opens a window, clears it and draws one cube per frame with no frame cap, then prints
// "startup_ms=<process start to first presented frame> median_frame_ms=<median frame time>".
int frames = 300, width = 540, height = 960;
// Arguments are read as name and value pairs, so a last name without a value is ignored.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int v = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--frames": frames = v; break;
        case "--width": width = v; break;
        case "--height": height = v; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }

var camera = new Camera3D(new Vector3(3, 3, 3), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
var times = new double[frames];
double startupMs = 0;
var clock = Stopwatch.StartNew();
long last = clock.ElapsedTicks;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(135, 190, 240, 255));
    Raylib.BeginMode3D(camera);
    Raylib.DrawCube(Vector3.Zero, 1, 1, 1, new Color(200, 130, 70, 255));
    Raylib.EndMode3D();
    Raylib.EndDrawing();
    long now = clock.ElapsedTicks;
    // The first frame has no earlier one to measure from, so frame f fills slot f - 1.
    if (f == 0) startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    else times[f - 1] = (now - last) * 1000.0 / Stopwatch.Frequency;
    last = now;
}
Raylib.CloseWindow();

// Drops the last slot, which is never written: 300 frames give 299 intervals, with the median at
// index 149.
var measured = times.AsSpan(0, Math.Max(1, frames - 1)).ToArray();
Array.Sort(measured);
Console.WriteLine($"startup_ms={startupMs:0.0} median_frame_ms={measured[measured.Length / 2]:0.000}");
return 0;
