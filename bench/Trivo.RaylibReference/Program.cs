using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick for the game's renderer: plain raylib, nothing of the game's, drawing what the pile
// scene draws (a walled tray and N lit items, seen from above) in a window of the same size with MSAA
// 4x, as fast as it can. Prints the same frame-time line as the game's frame report. With --interface it
// also draws, with raylib's own shape, text and texture calls, the panels, outlined labels, rotated badge
// and clipped strip that the pile scene's interface has, for a like-against-like measure of the game's
// interface drawing. --memory-report N prints the process's resident memory every N frames.
//   dotnet run -c Release --project bench/Trivo.RaylibReference -- [frames] [--items N] [--size WxH] [--no-msaa] [--interface] [--memory-report N]
int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
int items = 150, width = 482, height = 855, memoryEvery = 0;
bool msaa = true, ui = args.Contains("--interface");
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--items" && i + 1 < args.Length) items = int.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--size" && i + 1 < args.Length)
    {
        var wh = args[++i].Split('x');
        width = int.Parse(wh[0], CultureInfo.InvariantCulture);
        height = int.Parse(wh[1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--no-msaa") msaa = false;
    else if (args[i] == "--memory-report" && i + 1 < args.Length) memoryEvery = int.Parse(args[++i], CultureInfo.InvariantCulture);
}

// Light is computed per vertex and only interpolated per pixel. A face turned to the light gets
// full colour, one side-on gets 0.4 + 0.6 * 0.4 = 0.64 of it, and one turned away 0.4.
const string vs = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matModel;
    uniform mat4 matNormal;
    uniform vec4 colDiffuse;
    uniform vec3 lightDir;
    out vec4 fragColor;
    void main()
    {
        vec3 n = normalize(mat3(matNormal) * vertexNormal);
        float diff = clamp(dot(n, -lightDir) * 0.6 + 0.4, 0.0, 1.0);
        fragColor = vec4(colDiffuse.rgb * (0.4 + 0.6 * diff), colDiffuse.a);
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
const string fs = """
    #version 330
    in vec4 fragColor;
    out vec4 finalColor;
    void main() { finalColor = fragColor; }
    """;

// The MSAA hint must come before InitWindow, because the sample count is fixed when the context is
// created.
if (msaa) RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(width, height, "raylib reference");
// Zero means no frame cap, so the loop is not held to a target rate.
RL.SetTargetFPS(0);

var shader = RL.LoadShaderFromMemory(vs, fs);
int lightLoc = RL.GetShaderLocation(shader, "lightDir");
// The shader uses this vector as it is, so it has to be unit length here or the brightness would
// be scaled.
RL.SetShaderValue(shader, lightLoc, Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f)), ShaderUniformDataType.Vec3);
var material = RL.LoadMaterialDefault();
material.Shader = shader;

var sphere = RL.GenMeshSphere(0.5f, 12, 14);
var floor = RL.GenMeshCube(9.8f, 0.5f, 10.4f);
var wallLong = RL.GenMeshCube(0.5f, 1.8f, 10.9f);
var wallShort = RL.GenMeshCube(10.3f, 1.8f, 0.5f);
Color[] palette = [new(242, 84, 91, 255), new(255, 159, 28, 255), new(255, 210, 63, 255), new(61, 190, 90, 255), new(60, 140, 231, 255), new(155, 93, 229, 255)];

// A fixed seed gives the same pile on each run.
var rng = new Random(3);
var models = new Matrix4x4[items];
for (int i = 0; i < items; i++)
{
    // The integer division stacks the items in layers of 75: items 0 to 74 start at 0.45 and items
    // 75 to 149 at 1.15, each with up to 0.3 of random lift.
    var pos = new Vector3(rng.NextSingle() * 8.6f - 4.3f, 0.45f + i / 75 * 0.7f + rng.NextSingle() * 0.3f, rng.NextSingle() * 9.2f - 4.6f);
    var rot = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.28f, rng.NextSingle() * 1.2f, rng.NextSingle() * 1.2f);
    var scale = new Vector3(0.9f + 0.2f * rng.NextSingle(), 0.6f + 0.4f * rng.NextSingle(), 0.9f + 0.2f * rng.NextSingle());
    // raylib multiplies column vectors, so its matrices are the transpose of System.Numerics' row-vector ones.
    models[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos));
}
// The struct is passed by value, but Maps is a pointer, so the colour reaches the one shared
// material and holds until the next Tint. Each draw therefore needs its tint set first.
static unsafe void Tint(Material m, Color c) => m.Maps[0].Color = c;
Matrix4x4 At(Vector3 p) => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p));

var hud = ui ? ReferenceInterface.Load(width, height) : null;

var camera = new Camera3D(new Vector3(0, 30, 1.2f), new Vector3(0, 0, 1.2f), new Vector3(0, 0, -1), 18f, CameraProjection.Orthographic);
var times = new List<double>(frames);
TimeSpan cpuStart = default;
var sw = Stopwatch.StartNew();
long last = Stopwatch.GetTimestamp();
for (int frame = 0; frame < frames && !RL.WindowShouldClose(); frame++)
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(58, 141, 222, 255));
    RL.BeginMode3D(camera);
    Tint(material, new Color(243, 233, 216, 255));
    RL.DrawMesh(floor, material, At(new Vector3(0, -0.25f, 0)));
    Tint(material, new Color(226, 211, 186, 255));
    RL.DrawMesh(wallLong, material, At(new Vector3(-5.15f, 0.4f, 0)));
    RL.DrawMesh(wallLong, material, At(new Vector3(5.15f, 0.4f, 0)));
    RL.DrawMesh(wallShort, material, At(new Vector3(0, 0.4f, -5.45f)));
    RL.DrawMesh(wallShort, material, At(new Vector3(0, 0.4f, 5.45f)));
    for (int i = 0; i < items; i++)
    {
        Tint(material, palette[i % palette.Length]);
        RL.DrawMesh(sphere, material, models[i]);
    }
    RL.EndMode3D();
    hud?.Draw();
    RL.EndDrawing();
    if (memoryEvery > 0 && frame % memoryEvery == 0) Console.WriteLine(ReferenceInterface.MemoryLine(frame));
    long now = Stopwatch.GetTimestamp();
    if (frame > 0) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
    else cpuStart = Environment.CpuUsage.TotalTime;
    last = now;
}
if (args.Contains("--screenshot")) RL.TakeScreenshot("raylib-reference.png");
if (memoryEvery > 0) Console.WriteLine(ReferenceInterface.MemoryLine(frames));
hud?.Unload();
RL.UnloadShader(shader);
RL.CloseWindow();

times.Sort();
// Nearest-rank percentile on the sorted list: with 599 samples, 0.95 gives ceil(569.05) - 1 =
// index 569. The clamp keeps p = 0 in range, and an empty list gives 0.
double Pct(double p) => times.Count == 0 ? 0 : times[Math.Clamp((int)Math.Ceiling(p * times.Count) - 1, 0, times.Count - 1)];
double total = 0;
foreach (var t in times) total += t;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frames {times.Count}, fps {(total > 0 ? times.Count * 1000.0 / total : 0):0.0}, frame ms median {Pct(0.5):0.00} p95 {Pct(0.95):0.00}"));
if (times.Count > 0)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu ms per frame {(Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds / times.Count:0.00} (all threads)"));
return 0;
