using System.Text.RegularExpressions;
using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Host;

public sealed class DepthPassTests
{
    private static string PositionOf(string vertex)
    {
        var m = Regex.Match(vertex, @"gl_Position\s*=\s*([^;]+);");
        Assert.True(m.Success, "the vertex stage sets no position");
        return Regex.Replace(m.Groups[1].Value, @"\s+", "");
    }

    // The lit static world is tested for equal depth against the depth pass: a position worked out in any other way,
    // or left free to be optimised differently, leaves holes where the two differ in the last bit.
    [Fact]
    public void The_lit_static_world_meets_the_depths_of_the_depth_pass()
    {
        Assert.Equal(PositionOf(Shaders.DepthVertex), PositionOf(Shaders.LitVertex));
        Assert.Contains("invariant gl_Position;", Shaders.DepthVertex);
        Assert.Contains("invariant gl_Position;", Shaders.LitVertex);
    }
}
