namespace Quiltora.Engine.Tests;

/// <summary>
/// Quick clicks rest on finding the window library's own functions inside the Raylib build we
/// ship; a package update that strips them must show here, not as lost clicks.
/// </summary>
public class ElfSymbolsTests
{
    private static readonly string[] Names = ["GetWindowHandle", "glfwSetInputMode", "glfwGetMouseButton"];

    [Fact]
    public void The_shipped_library_holds_the_button_functions()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), library);

        var found = ElfSymbols.Find(library, Names);

        Assert.Equal(Names.Order(), found.Keys.Order());
        Assert.Equal(Names.Length, found.Values.Distinct().Count());
    }

    [Fact]
    public void A_file_that_is_not_a_library_gives_nothing()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "\u007fELF but not really a library, only its first bytes");
            Assert.Empty(ElfSymbols.Find(path, Names));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
