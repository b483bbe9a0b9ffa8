/*
 * Opens the window, starts the engine, builds a fixed scene and runs the host loop until it
 * returns an exit code. The window comes first because opening it yields the audio device that
 * App.Init receives. BuildScene records the renderers that Animate, the host's AfterFrame
 * callback, later moves through two static fields. BuildInterface is handed to the host as a
 * callback and fills a draw list using the font and icon that Run prepared. Shutdown goes in
 * reverse: the engine, then the window.
 */
namespace Trivo.Screens.Demo;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Raylib;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;

/// <summary>
/// A developer scene that exercises the whole backend: a pile of lit items in a tray (some outlined,
/// grey, dissolving or see-through) and hand-made interface commands (gradient panels, a rotated
/// badge, a texture, outlined text, a clipped strip). Also the frame-rate measurement for a full pile.
/// </summary>
public static class RaylibDemo
{
    /// <summary>
    /// Indexed by item kind in BuildScene, so it needs at least as many entries as there are kinds
    /// (six). The first four also colour the goal chips.
    /// </summary>
    private static readonly Color[] Palette =
    [
        Color.Hex("#F2545B"), Color.Hex("#FF9F1C"), Color.Hex("#FFD23F"),
        Color.Hex("#3DBE5A"), Color.Hex("#3C8CE7"), Color.Hex("#9B5DE5"),
    ];

    public static int Run(RaylibDemoOptions demo)
    {
        var host = new RaylibHostOptions
        {
            MaxFrames = demo.Frames,
            ScreenshotPath = demo.ScreenshotPath,
            FrameReport = true,
            Msaa = demo.Msaa,
            AfterFrame = Animate,
        };
        var audio = RaylibHost.OpenWindow(host);
        App.Init(new EngineOptions { Audio = audio, Headless = false, Seed = 7, DataDirectory = Path.Combine(Path.GetTempPath(), "trivo-demo") });
        if (demo.Uncapped) App.Time.TargetFrameRate = 0;
        BuildScene(demo.Items);
        var font = LoadFont(demo.FontPath);
        // The font and icon are created once here and captured by the interface callback, not
        // rebuilt on each call.
        var icon = CoinIcon(96);
        Console.WriteLine($"audio device: {(audio.Available ? "raylib" : "silent")}");
        // A null callback leaves the interface out.
        int code = RaylibHost.Run(host, demo.Interface ? list => BuildInterface(list, font, icon) : null);
        Console.WriteLine($"meshes drawn in the last frame: {RaylibHost.MeshesDrawnLastFrame}");
        App.Shutdown();
        RaylibHost.CloseWindow();
        return code;
    }

    private static readonly List<MeshRenderer> _spinning = new();
    /// <summary>
    /// Stays null when the scene has fewer than 21 items, hence the check in Animate.
    /// </summary>
    private static MeshRenderer? _dissolving;

    private static void Animate()
    {
        float t = (float)App.Time.Time;
        // The angle comes from absolute time, not a per-frame step, so the speed doesn't depend on
        // the frame rate: one turn takes about 4.8 seconds. This replaces the random rotation
        // given at build time.
        foreach (var r in _spinning) r.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(t * 1.3f, 0.4f, 0f);
        // Swings between 0.15 and 0.85, so the item is never fully whole or fully gone.
        if (_dissolving != null) _dissolving.DissolveAmount = 0.5f + 0.35f * MathF.Sin(t * 0.8f);
    }

    private static void BuildScene(int items)
    {
        // The list is static and would otherwise keep renderers from an earlier run.
        _spinning.Clear();
        var camNode = new Node("Camera");
        camNode.Transform.LocalPosition = new Vector3(0, 30, 1.2f);
        // A quarter turn about X points the camera straight down at the tray. The floor is 30
        // units below it, well inside the far clip of 60.
        camNode.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var cam = camNode.AddBehaviour<Camera>();
        cam.OrthographicSize = 9f;
        cam.FarClip = 60f;

        // Centred at -0.25 with a half height of 0.25, so the floor's top lies at y = 0. The
        // walls' inner faces, at 5.15 - 0.25 = 4.9 and 5.45 - 0.25 = 5.2, meet its edges.
        var floor = DemoMeshes.Box(new Vector3(4.9f, 0.25f, 5.2f), Color.Hex("#F3E9D8"));
        Add("Floor", floor, new Vector3(0, -0.25f, 0), Quaternion.Identity, Color.White);
        var wallLong = DemoMeshes.Box(new Vector3(0.25f, 0.9f, 5.45f), Color.Hex("#E2D3BA"));
        var wallShort = DemoMeshes.Box(new Vector3(5.15f, 0.9f, 0.25f), Color.Hex("#E2D3BA"));
        Add("WallL", wallLong, new Vector3(-5.15f, 0.4f, 0), Quaternion.Identity, Color.White);
        Add("WallR", wallLong, new Vector3(5.15f, 0.4f, 0), Quaternion.Identity, Color.White);
        Add("WallT", wallShort, new Vector3(0, 0.4f, -5.45f), Quaternion.Identity, Color.White);
        Add("WallB", wallShort, new Vector3(0, 0.4f, 5.45f), Quaternion.Identity, Color.White);

        var white = Color.White;
        var cream = Color.Hex("#FFF4E0");
        // The meshes are white or cream so that the hue comes from the tint each item gets from
        // the palette.
        MeshData[] kinds =
        [
            DemoMeshes.Superellipsoid(12, 14, 1f, 1f, new Vector3(0.48f), white, cream, 0.8f),
            DemoMeshes.Superellipsoid(12, 14, 0.25f, 0.25f, new Vector3(0.4f), white, white),
            DemoMeshes.Superellipsoid(12, 14, 0.2f, 1f, new Vector3(0.5f, 0.22f, 0.5f), white, cream, 0.5f),
            DemoMeshes.Superellipsoid(12, 14, 1f, 1f, new Vector3(0.55f, 0.3f, 0.4f), white, white),
            DemoMeshes.Superellipsoid(12, 14, 1.6f, 1.6f, new Vector3(0.5f), white, white),
            DemoMeshes.Superellipsoid(12, 14, 1f, 2.4f, new Vector3(0.52f, 0.4f, 0.52f), white, white),
        ];
        Console.WriteLine($"item mesh: {kinds[0].TriangleCount} triangles");

        // A fixed seed gives the same pile on each run, which keeps screenshots and frame times
        // comparable. Each item takes six numbers, so changing the item count leaves the earlier
        // items where they were.
        var rng = new Random(3);
        for (int i = 0; i < items; i++)
        {
            int k = i % kinds.Length;
            // Keeps item centres inside the walls and stacks them in layers of 75 by integer
            // division: items 0 to 74 start at 0.45, items 75 to 149 at 1.15, each plus up to 0.3.
            var pos = new Vector3(rng.NextSingle() * 8.6f - 4.3f, 0.45f + (i / 75) * 0.7f + rng.NextSingle() * 0.3f, rng.NextSingle() * 9.2f - 4.6f);
            var rot = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.28f, rng.NextSingle() * 1.2f, rng.NextSingle() * 1.2f);
            var r = Add("Item" + i, kinds[k], pos, rot, Palette[k]);
            // The showcase items are raised above the pile, whose centres stay below 1.45 with 150
            // items, so that their effects aren't buried.
            if (i is 3 or 40) { r.Outline = true; r.SortOrder = 1; r.Transform.LocalPosition = pos with { Y = 2.6f }; }
            if (i == 41) { r.OutlineColor = Color.Hex("#FFC928"); r.Outline = true; r.Transform.LocalPosition = pos with { Y = 2.6f }; }
            if (i is 10 or 11 or 12) r.GrayscaleEffect = 1f;
            if (i == 20) { _dissolving = r; r.Transform.LocalPosition = pos with { Y = 2.7f }; r.Transform.LocalScale = new Vector3(1.8f); }
            if (i is 30 or 31) { r.Color = r.Color.WithAlpha(0.55f); r.Transform.LocalPosition = pos with { Y = 2.8f }; }
            // With 150 items this picks 5, 42, 79 and 116.
            if (i % 37 == 5) _spinning.Add(r);
        }
    }

    private static MeshRenderer Add(string name, MeshData mesh, Vector3 pos, Quaternion rot, Color tint)
    {
        var node = new Node(name);
        node.Transform.LocalPosition = pos;
        node.Transform.LocalRotation = rot;
        var r = node.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = tint;
        return r;
    }

    /// <summary>
    /// An explicit path wins over the search. A missing file gives null, and the interface is then
    /// drawn without text.
    /// </summary>
    private static FontData? LoadFont(string? path)
    {
        path ??= FindUp(Path.Combine("assets", "fonts", "Quicksand-Bold.ttf"));
        return path != null && File.Exists(path) ? FontData.Load(path) : null;
    }

    /// <summary>
    /// Climbs from the program's own folder to the drive root, so it works from a nested build
    /// folder; the working directory is tried last.
    /// </summary>
    private static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        var cwd = Path.Combine(Directory.GetCurrentDirectory(), relative);
        return File.Exists(cwd) ? cwd : null;
    }

    private static TextureData CoinIcon(int size)
    {
        var tex = new TextureData(size, size, name: "coin");
        var rim = Color.Hex("#E59A00");
        var face = Color.Hex("#FFC928");
        // For size 96 the centre is 47.5, the outer radius 47 and the inner one about 36.7.
        float c = (size - 1) / 2f, outer = size / 2f - 1f, inner = outer * 0.78f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // The white highlight is strongest at the top, at 0.35, and fades to nothing about
                // a third of the way down.
                var col = d < inner ? Color.Lerp(face, Color.White, MathF.Max(0, 0.35f - (y / (float)size))) : rim;
                // Softens the edge over one pixel: with an outer radius of 47, alpha is 1 at
                // distance 46.5, 0.5 at 47 and 0 at 47.5.
                float alpha = Math.Clamp(outer - d + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, col.WithAlpha(alpha));
            }
        return tex;
    }

    private static void BuildInterface(UiDrawList list, FontData? font, TextureData icon)
    {
        var screen = App.Screen;
        // Sizes are written for a window 1140 high and scale with height alone, so at 855 they
        // shrink to 0.75. The width stays in real pixels, and items on the right are placed back
        // from it.
        float s = screen.Height / 1140f;
        float w = screen.Width;
        var ink = Color.Hex("#24305E");

        // Top bar: pause button, level ribbon, timer, star.
        Rect(list, new RectF(14 * s, 14 * s, 86 * s, 86 * s), Color.Hex("#3C8CE7"), Color.Hex("#2A6DBA"), 24 * s);
        Rect(list, new RectF(36 * s, 36 * s, 14 * s, 42 * s), Color.White, Color.White, 4 * s);
        Rect(list, new RectF(64 * s, 36 * s, 14 * s, 42 * s), Color.White, Color.White, 4 * s);
        Rect(list, new RectF(120 * s, 20 * s, 220 * s, 74 * s), Color.Hex("#FF7A45"), Color.Hex("#D9582A"), 37 * s);
        Text(list, font, "Lvl. 12", new RectF(150 * s, 30 * s, 200 * s, 60 * s), 40 * s, Color.White, 3f * s, ink);
        Rect(list, new RectF(w - 250 * s, 20 * s, 150 * s, 74 * s), Color.White, Color.Hex("#E8EEF8"), 37 * s);
        Text(list, font, "02:15", new RectF(w - 225 * s, 32 * s, 150 * s, 60 * s), 40 * s, ink, 0, default);
        // Add returns a reference, so the assignments below fill in the queued command itself.
        ref var badge = ref list.Add(UiDrawKind.Texture);
        badge.Rect = new RectF(w - 90 * s, 18 * s, 78 * s, 78 * s);
        badge.Texture = icon;
        badge.Color = Color.White;
        // A centred pivot makes the badge turn about its own middle.
        badge.Pivot = new Vector2(0.5f, 0.5f);
        badge.Rotation = 12f;

        // Goal chips, clipped to a strip so the last one is cut at the edge.
        ref var clip = ref list.Add(UiDrawKind.PushClip);
        // The strip ends at 208, just where the chips' shadows do (118 + 84 + 6). At a width of
        // 642 and scale 1 it stops at x = 628, while the last chip runs from 590 to 760.
        clip.Rect = new RectF(14 * s, 112 * s, w - 28 * s, 96 * s);
        for (int i = 0; i < 4; i++)
        {
            var r = new RectF((20 + i * 190) * s, 118 * s, 170 * s, 84 * s);
            // The shadow is queued before the chip so that it lies underneath.
            Rect(list, r with { Y = r.Y + 6 * s }, Color.Hex("#00000040"), Color.Hex("#00000040"), 28 * s);
            Rect(list, r, Color.White, Color.Hex("#F1F4FA"), 28 * s);
            Rect(list, new RectF(r.X + 14 * s, r.Y + 14 * s, 56 * s, 56 * s), Palette[i], Palette[i], 28 * s);
            Text(list, font, "x" + (3 * i + 3), new RectF(r.X + 84 * s, r.Y + 18 * s, 90 * s, 50 * s), 36 * s, ink, 0, default);
        }
        // Without this the cart bar and boosters, which lie outside the strip, would be clipped
        // away.
        list.Add(UiDrawKind.PopClip);

        // Cart bar with seven slots.
        float cartY = screen.Height - 270 * s;
        Rect(list, new RectF(14 * s, cartY, w - 28 * s, 120 * s), Color.Hex("#5A4D86"), Color.Hex("#4B3F72"), 30 * s);
        // Seven slots have eight gaps of 12 around them: at a width of 642 and scale 1, (642 - 28
        // - 96) / 7 = 74.
        float slotW = (w - 28 * s - 8 * 12 * s) / 7f;
        for (int i = 0; i < 7; i++)
            Rect(list, new RectF(14 * s + 12 * s + i * (slotW + 12 * s), cartY + 16 * s, slotW, 88 * s), Color.Hex("#6B5C9E"), Color.Hex("#7A6BB0"), 16 * s);

        // Booster buttons with count badges.
        string[] labels = ["Search", "Undo", "Dryer", "Freeze"];
        for (int i = 0; i < 4; i++)
        {
            float bx = (40 + i * 150) * s, by = screen.Height - 130 * s;
            var r = new RectF(bx, by, 110 * s, 110 * s);
            Rect(list, r with { Y = r.Y + 8 * s }, Color.Hex("#2A9445"), Color.Hex("#2A9445"), 55 * s);
            Rect(list, r, Color.Hex("#55D16F"), Color.Hex("#3DBE5A"), 55 * s);
            Text(list, font, labels[i], new RectF(bx + 8 * s, by + 36 * s, 100 * s, 40 * s), 24 * s, Color.White, 2f * s, ink);
            // The badge overhangs the button by 10 on the right and 8 at the top, so it is queued
            // after it.
            Rect(list, new RectF(bx + 76 * s, by - 8 * s, 44 * s, 44 * s), Color.Hex("#F0524F"), Color.Hex("#D63B38"), 22 * s);
            Text(list, font, (i + 1).ToString(), new RectF(bx + 89 * s, by - 4 * s, 30 * s, 40 * s), 28 * s, Color.White, 0, default);
        }
    }

    /// <summary>
    /// Two equal colours give a flat fill. A radius of half the height rounds the ends fully, as
    /// with 37 on the 74-high ribbon.
    /// </summary>
    private static void Rect(UiDrawList list, RectF r, Color top, Color bottom, float radius)
    {
        ref var c = ref list.Add(UiDrawKind.Rect);
        c.Rect = r;
        c.Color = top;
        c.Color2 = bottom;
        c.CornerRadius = radius;
    }

    /// <summary>
    /// Queues nothing without a font. Callers pass an outline of 0 and a default colour for plain
    /// text.
    /// </summary>
    private static void Text(UiDrawList list, FontData? font, string text, RectF r, float size, Color color, float outline, Color outlineColor)
    {
        if (font == null) return;
        ref var c = ref list.Add(UiDrawKind.Text);
        c.Rect = r;
        c.Text = text;
        c.Font = font;
        c.FontSize = size;
        c.Color = color;
        c.OutlineWidth = outline;
        c.OutlineColor = outlineColor;
    }
}
