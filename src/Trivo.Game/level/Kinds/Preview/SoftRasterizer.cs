/*
 * Render turns a mesh into a square picture in stages: vertices go to world space and then to
 * sample coordinates, triangles are filled into a grid twice as fine as the picture, samples are
 * averaged into colour and alpha, and the optional ring is laid underneath before packing to
 * bytes. Edge supplies the coverage weights, Mix the interpolated vertex colour and Shade the
 * lighting. The stages share one Scratch per thread, whose arrays keep stale data from earlier
 * pictures, so each stage must write or clear what a later one reads. The returned texture is
 * allocated afresh and does not use those arrays.
 */
namespace Trivo.Game.Level.Kinds.Preview;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// Draws a mesh into an RGBA picture on the CPU: orthographic, z-buffered, 2×2 supersampled, lit per
/// pixel (wrapped Lambert, a little specular, a soft rim), optionally with a soft dark outline around
/// the silhouette so the picture reads on any background. Same input, same bytes.
/// </summary>
public static class SoftRasterizer
{
    /// <summary>
    /// Points from the surface towards the light, because Shade takes its dot product with the
    /// normal directly.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.4f));
    private const int Samples = 2;

    public static TextureData Render(MeshData mesh, Matrix4x4 model, PreviewCamera camera, int size, bool outline, string name = "preview")
    {
        int w = size * Samples;
        var f = Vector3.Normalize(camera.Forward);
        // UpHint must not be parallel to the view direction, or the cross product is zero and
        // cannot be normalised. For the top view, forward −y and hint −z give right = +x and up =
        // −z.
        var right = Vector3.Normalize(Vector3.Cross(f, camera.UpHint));
        var up = Vector3.Cross(right, f);
        var view = -f;
        // With an orthographic camera the view direction is the same at every pixel, so one half
        // vector serves the whole picture.
        var half = Vector3.Normalize(Light + view);

        int count = mesh.VertexCount;
        var scratch = _scratch ??= new Scratch();
        // The arrays may be longer than this picture needs, so the loops below go by count, w and
        // size and not by array length.
        scratch.Reserve(count, w * w, size * size);
        var world = scratch.World;
        var normals = scratch.Normals;
        Matrix4x4.Invert(model, out var inv);
        // The inverse transpose keeps normals perpendicular to their surface when the model scales
        // unevenly; the model must be invertible.
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < count; i++)
        {
            world[i] = Vector3.Transform(mesh.Positions[i], model);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
        }

        // Centre and scale: fitted pictures frame the mesh with room for the outline.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in world.AsSpan(0, count))
        {
            float x = Vector3.Dot(p, right), y = Vector3.Dot(p, up);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        float cx, cy, ppu;
        if (camera.Fit)
        {
            cx = (minX + maxX) / 2; cy = (minY + maxY) / 2;
            float extent = MathF.Max(maxX - minX, maxY - minY);
            // Leaves 5 finished pixels free on each side, more than the outline's reach of 2. At
            // size 64, w is 128 and the longer extent fills 128 - 20 = 108 samples. The lower
            // limit on extent avoids division by zero for a mesh without any.
            ppu = (w - 2 * 5f * Samples) / MathF.Max(extent, 1e-3f);
        }
        else
        {
            // Without fitting, the world origin stays in the middle and the scale does not depend
            // on the mesh, so pictures of different meshes are comparable in size.
            cx = 0; cy = 0;
            ppu = w / camera.WorldWidth;
        }

        var sx = scratch.Sx;
        var sy = scratch.Sy;
        var depth = scratch.Depth;
        for (int i = 0; i < count; i++)
        {
            sx[i] = w / 2f + (Vector3.Dot(world[i], right) - cx) * ppu;
            // Subtracted because rows count downwards while up points upwards.
            sy[i] = w / 2f - (Vector3.Dot(world[i], up) - cy) * ppu;
            // Distance along the view direction: the smaller value is nearer, which the depth test
            // relies on.
            depth[i] = Vector3.Dot(world[i], f);
        }

        var zbuf = scratch.Depths;
        zbuf.AsSpan(0, w * w).Fill(float.MaxValue);
        var rgb = scratch.Rgb;
        var covered = scratch.Covered;
        Array.Clear(covered, 0, w * w);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var faceNormal = Vector3.Cross(world[b] - world[a], world[c] - world[a]);
            // Front faces have a normal that points against the view, so the winding of the
            // indices decides what is drawn.
            if (Vector3.Dot(faceNormal, f) >= 0) continue; // facing away
            // The area is signed. The edge values below carry the same sign for points inside, so
            // the division makes the weights positive whichever way the triangle runs on screen.
            float area = Edge(sx[a], sy[a], sx[b], sy[b], sx[c], sy[c]);
            if (MathF.Abs(area) < 1e-8f) continue;
            // Clamping the box to the picture is what clips triangles that reach outside it.
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sx[a], MathF.Min(sx[b], sx[c]))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(sx[a], MathF.Max(sx[b], sx[c]))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sy[a], MathF.Min(sy[b], sy[c]))));
            int y1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(sy[a], MathF.Max(sy[b], sy[c]))));
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float wa = Edge(sx[b], sy[b], sx[c], sy[c], px, py) / area;
                float wb = Edge(sx[c], sy[c], sx[a], sy[a], px, py) / area;
                float wc = 1 - wa - wb;
                // The small tolerance keeps samples on an edge shared by two triangles from being
                // lost to rounding; if both claim one, the depth test below decides.
                if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f) continue;
                float z = wa * depth[a] + wb * depth[b] + wc * depth[c];
                int o = y * w + x;
                // At equal depth the triangle drawn first stays, so index order settles ties.
                if (z >= zbuf[o]) continue;
                zbuf[o] = z;
                var n = Vector3.Normalize(wa * normals[a] + wb * normals[b] + wc * normals[c]);
                var col = Mix(mesh.Colors[a], mesh.Colors[b], mesh.Colors[c], wa, wb, wc);
                rgb[o] = Shade(col, n, view, half);
                covered[o] = true;
            }
        }

        // Resolve the supersamples into straight-alpha colour.
        var alpha = scratch.Alpha;
        var colour = scratch.Colour;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var sum = Vector3.Zero;
            int hits = 0;
            for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++)
            {
                int o = (y * Samples + j) * w + x * Samples + i;
                if (!covered[o]) continue;
                sum += rgb[o];
                hits++;
            }
            // Three hits out of four give alpha 0.75, while the colour is averaged over the hits
            // alone, so edge pixels are not darkened by empty samples.
            alpha[y * size + x] = hits / (float)(Samples * Samples);
            colour[y * size + x] = hits > 0 ? sum / hits : Vector3.Zero;
        }

        var texture = new TextureData(size, size, name: name);
        var px8 = texture.Pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int o = y * size + x;
            float a = alpha[o];
            var c = colour[o];
            // Fully covered pixels have no room for the ring and are skipped.
            if (outline && a < 1f)
            {
                // The ring takes a darkened copy of the nearest strongly covered neighbour's colour.
                float best = 0;
                var ring = Vector3.Zero;
                for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int qx = x + dx, qy = y + dy;
                    if ((dx == 0 && dy == 0) || qx < 0 || qy < 0 || qx >= size || qy >= size) continue;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // The weight falls with distance: 1 for the eight direct neighbours, 0.5 at
                    // distance 2, about 0.26 at a knight's move and 0 in the far corners, which
                    // rounds the ring.
                    float s = alpha[qy * size + qx] * Math.Clamp(2.5f - d, 0f, 1f);
                    if (s > best) { best = s; ring = colour[qy * size + qx]; }
                }
                best *= 0.9f;
                ring = ring * 0.3f + new Vector3(0.05f, 0.06f, 0.12f);
                // Puts the picture over the ring. With a = 0.5 and best = 0.9 the result is 0.5 +
                // 0.9 * 0.5 = 0.95; dividing the colour by that sum keeps it independent of alpha.
                float outA = a + best * (1 - a);
                if (outA > 0) c = (c * a + ring * best * (1 - a)) / outA;
                a = outA;
            }
            int p = o * 4;
            px8[p] = ToByte(c.X);
            px8[p + 1] = ToByte(c.Y);
            px8[p + 2] = ToByte(c.Z);
            px8[p + 3] = ToByte(a);
        }
        return texture;
    }

    // The working buffers of a picture, kept per thread and grown as needed: the pictures are painted one
    // after another, and fresh buffers of this size each time would keep the collector busy.
    [ThreadStatic] private static Scratch? _scratch;

    /// <summary>
    /// The arrays form three groups, sized by vertices, samples and pixels. A group is replaced as
    /// a whole, so testing one member's length is enough. Rgb holds valid data only where Covered
    /// is true.
    /// </summary>
    private sealed class Scratch
    {
        public Vector3[] World = [], Normals = [], Rgb = [], Colour = [];
        public float[] Sx = [], Sy = [], Depth = [], Depths = [], Alpha = [];
        public bool[] Covered = [];

        public void Reserve(int vertices, int samples, int pixels)
        {
            if (World.Length < vertices)
                (World, Normals, Sx, Sy, Depth) = (new Vector3[vertices], new Vector3[vertices], new float[vertices], new float[vertices], new float[vertices]);
            if (Depths.Length < samples) (Depths, Rgb, Covered) = (new float[samples], new Vector3[samples], new bool[samples]);
            if (Alpha.Length < pixels) (Alpha, Colour) = (new float[pixels], new Vector3[pixels]);
        }
    }

    private static Vector3 Shade(Vector3 albedo, Vector3 n, Vector3 view, Vector3 half)
    {
        float ndl = Vector3.Dot(n, Light);
        // Light reaches past the edge of the lit side: the term is 1 facing the light, about 0.26
        // at a right angle and 0 from a dot product of -0.35 down.
        float wrap = MathF.Max(0, (ndl + 0.35f) / 1.35f);
        float sky = 0.5f + 0.5f * n.Y;
        float ambient = 0.26f + 0.1f * sky;
        float spec = 0.22f * MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), 36);
        // Strongest where the surface turns side-on to the viewer, and zero where it faces the
        // viewer.
        float rim = 0.2f * MathF.Pow(1 - MathF.Max(0, Vector3.Dot(n, view)), 3);
        var lit = albedo * (ambient + 0.62f * wrap) + new Vector3(spec) + rim * new Vector3(0.85f, 0.9f, 1f);
        return Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
    }

    private static Vector3 Mix(Color a, Color b, Color c, float wa, float wb, float wc) =>
        new(a.R * wa + b.R * wb + c.R * wc, a.G * wa + b.G * wb + c.G * wc, a.B * wa + b.B * wb + c.B * wc);

    /// <summary>
    /// Twice the signed area of the triangle a, b, p: zero when p lies on the line, with the sign
    /// telling the side.
    /// </summary>
    private static float Edge(float ax, float ay, float bx, float by, float px, float py) =>
        (bx - ax) * (py - ay) - (by - ay) * (px - ax);

    /// <summary>
    /// Adding a half rounds to the nearest step, so 0.5 becomes 128, and the clamp stops values out
    /// of range from wrapping round in the byte cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
