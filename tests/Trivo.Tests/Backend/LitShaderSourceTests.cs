/*
 * Searches the GLSL text of LitShader with regular expressions, so no graphics context is needed,
 * and checks that names agree between the renderer and the shader and between its two stages.
 */
namespace Trivo.Tests.Backend;

using System.Text.RegularExpressions;
using Trivo.Engine.Raylib;

public class LitShaderSourceTests
{
    // Raylib fills these by name; a renamed one silently stops being set.
    private static readonly string[] RaylibUniforms = ["matModel", "matView", "matProjection", "matNormal", "colDiffuse"];
    private static readonly string[] OwnUniforms =
        ["outlineWidth", "lightDir", "lightColor", "ambientColor", "viewPos", "viewDir", "orthographic", "unlit", "outlinePass", "_GrayscaleEffect", "_DissolveAmount"];

    [Fact]
    public void EveryUniformTheRendererSetsIsDeclared()
    {
        // Matches only the plain form of a type, one name and a semicolon; an array uniform would
        // not be found.
        var declared = Regex.Matches(LitShader.VertexSource + LitShader.FragmentSource, @"uniform\s+\w+\s+(\w+)\s*;")
            .Select(m => m.Groups[1].Value).ToHashSet();
        foreach (var u in RaylibUniforms.Concat(OwnUniforms)) Assert.Contains(u, declared);
    }

    [Fact]
    public void StagesAgreeOnTheVaryings()
    {
        var outs = Regex.Matches(LitShader.VertexSource, @"\bout\s+\w+\s+(\w+)\s*;").Select(m => m.Groups[1].Value).ToHashSet();
        var ins = Regex.Matches(LitShader.FragmentSource, @"\bin\s+\w+\s+(\w+)\s*;").Select(m => m.Groups[1].Value).ToHashSet();
        // The superset comes first: each fragment input needs a vertex output, but an output may
        // go unread.
        Assert.Subset(outs, ins);
        Assert.DoesNotContain("#version", LitShader.VertexSource + LitShader.FragmentSource);
    }
}
