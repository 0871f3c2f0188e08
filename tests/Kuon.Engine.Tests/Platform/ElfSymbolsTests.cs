/*
 * Checks the ELF symbol reader from both sides: a real raylib library must give a positive value
 * for each name asked for, while a text file and a missing path must give an empty result instead
 * of an exception.
 */
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Platform;

public class ElfSymbolsTests
{
    [Fact]
    public void The_shipped_window_library_names_the_input_functions_the_event_tap_needs()
    {
        // beside the program in a build for this platform, else among every platform's libraries
        var lib = new[] { Path.Combine(AppContext.BaseDirectory, "libraylib.so"), Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so") }
            .FirstOrDefault(File.Exists) ?? "libraylib.so";
        Assert.True(File.Exists(lib), lib);
        string[] names = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback"];
        var found = ElfSymbols.Read(lib, names);
        // Sorted on both sides because key order does not matter here; a missing name and an extra
        // one both fail.
        Assert.Equal(names.Order(), found.Keys.Order());
        Assert.All(found.Values, v => Assert.True(v > 0));
    }

    [Fact]
    public void A_file_that_is_not_a_library_gives_no_symbols()
    {
        var f = Path.GetTempFileName();
        try
        {
            File.WriteAllText(f, "not an ELF file at all, just text that is long enough to be read as a header.........");
            Assert.Empty(ElfSymbols.Read(f, ["InitWindow"]));
            Assert.Empty(ElfSymbols.Read(f + ".missing", ["InitWindow"]));
        }
        finally { File.Delete(f); }
    }
}
