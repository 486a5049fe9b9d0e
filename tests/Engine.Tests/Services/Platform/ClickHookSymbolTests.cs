using SchoolTown.Engine.Raylib;

namespace SchoolTown.Engine.Tests.Services.Platform;

/// <summary>The click hook reads the window library's symbol tables; these are the native parts the archives ship.</summary>
public sealed class ClickHookSymbolTests
{
    private static readonly string[] Names = ["InitWindow", "GetKeyPressed", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];
    private static string Native(string rid, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_macOS_library_names_the_button_callback_in_its_symbol_table(string rid)
    {
        var symbols = MachImage.ReadSymbols(Native(rid, "libraylib.dylib"), Names);
        Assert.NotNull(symbols);
        Assert.All(symbols, v => Assert.NotEqual(0ul, v));
        Assert.Equal(4, symbols.Distinct().Count());
    }

    [Fact]
    public void Each_reader_takes_only_its_own_kind_of_file()
    {
        Assert.All(ClickHook.ReadSymbols(Native("linux-x64", "libraylib.so"), Names)!, v => Assert.NotEqual(0ul, v));
        Assert.Null(MachImage.ReadSymbols(Native("linux-x64", "libraylib.so"), Names));
        Assert.Null(ClickHook.ReadSymbols(Native("osx-arm64", "libraylib.dylib"), Names));
        // Windows' library keeps no table to read: that system reads clicks from the button state.
        Assert.Null(MachImage.ReadSymbols(Native("win-x64", "raylib.dll"), Names));
        Assert.Null(ClickHook.ReadSymbols(Native("win-x64", "raylib.dll"), Names));
        Assert.Equal(ClickHookKind.ButtonState, new WindowsPlatform().clickHook);
    }
}
