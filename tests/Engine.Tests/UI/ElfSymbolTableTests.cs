/*
 * Runs the ELF symbol lookup on the native window library shipped with the tests and on a plain
 * text file, checking that known names come back with addresses and that unusable input gives an
 * empty result.
 */
using Engine;

namespace Engine.Tests.UI;

/// <summary>The symbol-table reader the window's button hook relies on.</summary>
public sealed class ElfSymbolTableTests
{
    private static string RaylibLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void Finds_local_and_exported_functions_of_the_window_library()
    {
        // Returning here makes the test pass without checking anything.
        if (!File.Exists(RaylibLibrary)) return; // another platform's package layout
        var found = ElfSymbolTable.Find(RaylibLibrary, new[] { "glfwSetMouseButtonCallback", "GetWindowHandle", "no_such_function" });
        // Ordinal order puts capital G before small g. The unknown name has no key at all, rather
        // than a zero value.
        Assert.Equal(new[] { "GetWindowHandle", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void A_file_that_is_not_elf_gives_nothing()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not an ELF file at all, just text that is long enough to read a header from");
            Assert.Empty(ElfSymbolTable.Find(path, new[] { "GetWindowHandle" }));
        }
        finally { File.Delete(path); }
    }
}
