/*
 * Builds one GLSL program per instance from two shared sources and feeds it the light, view,
 * surface and outline uniforms that a mesh draw reads. The constructor puts a `#version` line and
 * at most one define before both stages, compiles them and looks up the uniform locations. After
 * that the setters may come in whatever order, as long as they precede the draw that depends on
 * them. Light and view are written on every call, while surface and outline values go through a
 * per-instance cache that skips repeats. `Unload` comes last, since the setters need the live
 * program.
 */
using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using System.Numerics;
using Raylib_cs;
using Color = Trivo.Engine.Core.Color;

/// <summary>
/// The one shader every mesh draws with: soft Lambert with a little Blinn-Phong and rim light, vertex
/// colour times tint, grayscale and dissolve, and an inverted-hull outline pass. Uniform writes are
/// skipped when the value did not change since the last draw. Merged items use a lean build of it: under
/// a software GL the vertex stage runs on the drawing thread, so every instruction there counts per frame.
/// </summary>
internal sealed class LitShader
{
    // Everything but the dissolve runs per vertex and reaches the fragment stage as one colour: items are
    // a few hundred smooth triangles, and the software rasteriser pays per triangle for every value it
    // interpolates and per sample for every fragment instruction.
    public const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float outlineWidth;
        uniform int outlinePass;
        uniform int unlit;
        uniform float _GrayscaleEffect;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform int orthographic;
        out vec4 fragColor;
        #ifdef DISSOLVE
        out vec3 fragObjectPos;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef BATCHED
            // Merged items arrive in world space with unit normals and their tint and grey already in the
            // colours: only the light is left to do.
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 N = vertexNormal;
            gl_Position = mvp * world;
            vec4 base = vertexColor;
            vec3 col = base.rgb;
            {
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 N = normalize(mat3(matNormal) * vertexNormal);
            // The outline hull is the mesh pushed out along its normals, in world units.
            world.xyz += N * outlineWidth;
            gl_Position = matProjection * matView * world;
        #ifdef DISSOLVE
            fragObjectPos = vertexPosition;
        #endif
            if (outlinePass == 1)
            {
                fragColor = colDiffuse;
                return;
            }
            vec4 base = vertexColor * colDiffuse;
            vec3 col = base.rgb;
            if (unlit == 0)
            {
        #endif
                vec3 L = normalize(-lightDir);
                vec3 V = orthographic == 1 ? normalize(-viewDir) : normalize(viewPos - world.xyz);
                float ndl = dot(N, L);
                // Wrapped diffuse keeps the shadow side soft and readable.
                float diff = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
                vec3 H = normalize(L + V);
                // Powers by squaring: pow() is a slow path in the software vertex stage.
                float s1 = max(dot(N, H), 0.0);
                float s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
                float spec = s16 * s8 * 0.22 * step(0.0, ndl);
                float r1 = 1.0 - max(dot(N, V), 0.0);
                float rim = r1 * r1 * r1 * 0.16;
                col = col * (ambientColor * 0.75 + lightColor * diff * 0.62) + lightColor * spec + vec3(rim);
            }
        #ifndef BATCHED
            // Luminance is linear, so greying per vertex interpolates to the same picture.
            col = mix(col, vec3(dot(col, vec3(0.299, 0.587, 0.114))), clamp(_GrayscaleEffect, 0.0, 1.0));
        #endif
            fragColor = vec4(col, base.a);
        }
        """;

    /// <summary>The fragment stage; built with DISSOLVE only for renderers that dissolve, since a shader that can discard loses early depth rejection.</summary>
    public const string FragmentSource = """
        in vec4 fragColor;
        #ifdef DISSOLVE
        in vec3 fragObjectPos;
        uniform int outlinePass;
        uniform float _DissolveAmount;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        const float EDGE = 0.08;
        #endif
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        #ifdef DISSOLVE
            float n = 0.65 * valueNoise(fragObjectPos * 5.0) + 0.35 * valueNoise(fragObjectPos * 11.0 + 7.3);
            // Scaled so that 1 removes every fragment, and a glowing band runs ahead of the holes.
            float t = _DissolveAmount * (1.0 + EDGE);
            if (n < t - EDGE) discard;
            if (outlinePass == 0) finalColor.rgb = mix(finalColor.rgb, vec3(1.0, 0.92, 0.6), 1.0 - smoothstep(t - EDGE, t, n));
        #endif
        }
        """;

    /// <summary>
    /// Locations are fixed once the program is linked, so one lookup in the constructor serves
    /// every later write. A uniform the chosen build leaves out, such as `_DissolveAmount` without
    /// DISSOLVE, gets -1, and OpenGL ignores writes to that location, so the setters need no branch
    /// per build.
    /// </summary>
    private readonly int _locOutlineWidth, _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locViewDir,
        _locOrtho, _locUnlit, _locOutlinePass, _locGray, _locDissolve;
    /// <summary>
    /// The last values sent to this program. NaN differs from every number, itself included, so the
    /// first call always writes, even when it passes 0. Uniforms stay with their program between
    /// draws, which is what makes skipping sound; setting them by a route other than these setters
    /// would leave the cache stale.
    /// </summary>
    private float _outlineWidth = float.NaN, _gray = float.NaN, _dissolve = float.NaN;
    /// <summary>
    /// -1 plays the part NaN plays for the floats: the setters only produce 0 or 1, so the first
    /// call always differs and writes.
    /// </summary>
    private int _unlit = -1, _outlinePass = -1;

    /// <param name="dissolve">Built with the dissolve's noise and discard.</param>
    /// <param name="batched">For merged items (<see cref="MeshBatch"/>): world-space vertices and unit normals, colours already tinted and greyed, no outline.</param>
    public LitShader(bool dissolve, bool batched = false)
    {
        // The batched vertex stage never writes `fragObjectPos`, which the dissolve noise reads,
        // and the header choice below would silently drop BATCHED. Checked before loading, so
        // nothing has been created when it throws.
        if (dissolve && batched) throw new ArgumentException("Merged items never dissolve.");
        Dissolves = dissolve;
        // GLSL wants `#version` ahead of all other code, and neither source has one. Both stages
        // get the same header so that their `#ifdef` blocks agree on which values pass between
        // them.
        var header = dissolve ? "#version 330\n#define DISSOLVE\n" : batched ? "#version 330\n#define BATCHED\n" : "#version 330\n";
        // Raylib finds the matrices, `colDiffuse` and the vertex attributes itself by their
        // default names, so renaming those in the source would break drawing; the remaining
        // uniforms are looked up by hand below.
        Shader = RL.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        // An unusable shader does not throw here; the caller has to read `Valid`.
        Valid = RL.IsShaderValid(Shader);
        _locOutlineWidth = RL.GetShaderLocation(Shader, "outlineWidth");
        _locLightDir = RL.GetShaderLocation(Shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(Shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(Shader, "ambientColor");
        _locViewPos = RL.GetShaderLocation(Shader, "viewPos");
        _locViewDir = RL.GetShaderLocation(Shader, "viewDir");
        _locOrtho = RL.GetShaderLocation(Shader, "orthographic");
        _locUnlit = RL.GetShaderLocation(Shader, "unlit");
        _locOutlinePass = RL.GetShaderLocation(Shader, "outlinePass");
        _locGray = RL.GetShaderLocation(Shader, "_GrayscaleEffect");
        _locDissolve = RL.GetShaderLocation(Shader, "_DissolveAmount");
    }

    public Shader Shader { get; }
    public bool Dissolves { get; }
    public bool Valid { get; }

    /// <summary>
    /// `direction` is the way the light travels, since the shader negates it to point at the light.
    /// It must not be zero, because normalizing a zero vector gives NaN. Alpha is not sent.
    /// </summary>
    public void SetLight(Vector3 direction, Color light, Color ambient)
    {
        RL.SetShaderValue(Shader, _locLightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _locLightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// With `orthographic` set the shader takes one view direction, `-forward`, for every vertex;
    /// otherwise it works out each vertex's direction from `position`. This steers only highlight
    /// and rim, not where vertices land.
    /// </summary>
    public void SetView(Vector3 position, Vector3 forward, bool orthographic)
    {
        RL.SetShaderValue(Shader, _locViewPos, position, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _locViewDir, forward, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _locOrtho, orthographic ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Grayscale is clamped to 0..1 in the shader, dissolve is not. At dissolve 0.5 the threshold
    /// is 0.5 * 1.08 = 0.54: noise below 0.46 is discarded and 0.46 to 0.54 glows. At 0 nothing is
    /// cut. The batched build ignores all three values, as its vertices arrive already tinted and
    /// greyed.
    /// </summary>
    public void SetSurface(float grayscale, float dissolve, bool unlit)
    {
        if (grayscale != _gray) { _gray = grayscale; RL.SetShaderValue(Shader, _locGray, grayscale, ShaderUniformDataType.Float); }
        if (dissolve != _dissolve) { _dissolve = dissolve; RL.SetShaderValue(Shader, _locDissolve, dissolve, ShaderUniformDataType.Float); }
        int u = unlit ? 1 : 0;
        if (u != _unlit) { _unlit = u; RL.SetShaderValue(Shader, _locUnlit, u, ShaderUniformDataType.Int); }
    }

    /// <summary>
    /// The vertex stage pushes vertices out by `width` whether or not `pass` is set, so the
    /// ordinary pass needs width 0 to keep the mesh at its true size. With `pass` set, the colour
    /// is `colDiffuse` alone, without vertex colour or light.
    /// </summary>
    public void SetOutline(bool pass, float width)
    {
        int p = pass ? 1 : 0;
        if (p != _outlinePass) { _outlinePass = p; RL.SetShaderValue(Shader, _locOutlinePass, p, ShaderUniformDataType.Int); }
        if (width != _outlineWidth) { _outlineWidth = width; RL.SetShaderValue(Shader, _locOutlineWidth, width, ShaderUniformDataType.Float); }
    }

    public void Unload() => RL.UnloadShader(Shader);
}
