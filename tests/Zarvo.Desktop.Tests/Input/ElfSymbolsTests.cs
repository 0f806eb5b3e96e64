/*
 * Calls ElfSymbols.FindFunctions on the real libraylib.so beside the tests, on small broken files
 * and on a path that does not exist. Success means a null problem and an entry for each requested
 * name; unusable input must be reported through the problem text instead of an exception. The
 * method takes a path, so the broken bytes go through a temporary file first.
 */
using Zarvo.Desktop.Input;

namespace Zarvo.Desktop.Tests.Input;

/// <summary>
/// The window's press and release callbacks are found in the shipped Raylib library's symbol table; a Raylib update
/// that drops them must fail here rather than quietly bring back clicks lost within a frame.
/// </summary>
public sealed class ElfSymbolsTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_library_lists_the_callback_setters_and_the_export_they_are_placed_by()
    {
        string[] names = ["GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];

        var found = ElfSymbols.FindFunctions(Shipped, names, out var problem);

        Assert.Null(problem);
        Assert.Equal(names.Order(), found.Keys.Order());
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    /// <summary>
    /// Both made-up headers are 64 bytes long, the size of a 64-bit ELF header, so they are not
    /// rejected for being short. Byte 4 holds the class: 1 for 32-bit, 2 for 64-bit. The last row
    /// places a section table of one 64-byte entry at offset 65535 (0xFF, 0xFF at bytes 40 and 41),
    /// far beyond the end of the file.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], "not an ELF file" },
        { "text", "hello, this is not a library at all, just some words"u8.ToArray(), "not an ELF file" },
        { "32-bit", [0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1, .. new byte[58]], "not a 64-bit little-endian" },
        { "section table past the end", [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, .. new byte[34], 0xFF, 0xFF, 0, 0, 0, 0, 0, 0, .. new byte[10], 64, 0, 1, 0, .. new byte[2]], "cut short or damaged" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_readable_library_gives_a_reason_and_nothing_found(string name, byte[] bytes, string reason)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, bytes);

            var found = ElfSymbols.FindFunctions(path, ["GetWindowHandle"], out var problem);

            Assert.Empty(found);
            Assert.True(problem != null && problem.Contains(reason, StringComparison.Ordinal), $"{name}: {problem}");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_gives_a_reason()
    {
        ElfSymbols.FindFunctions("/nonexistent/libraylib.so", ["GetWindowHandle"], out var problem);

        Assert.Contains("cannot be read", problem, StringComparison.Ordinal);
    }
}
