using Knobworks.Desktop.Window;
using Xunit;

namespace Knobworks.Desktop.Tests;

public class GlDriverPreloadTests
{
    private static readonly string SystemFolder = $"/usr/lib/{(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? "aarch64" : "x86_64")}-linux-gnu/dri";

    public static TheoryData<string?, string[], string?> Cases => new()
    {
        // The driver path the player set comes first, folder by folder, empty entries skipped.
        { "/opt/mesa/a::/opt/mesa/b", ["/opt/mesa/b/swrast_dri.so", $"{SystemFolder}/swrast_dri.so"], "/opt/mesa/b/swrast_dri.so" },
        { "/opt/mesa/a", ["/opt/mesa/a/swrast_dri.so"], "/opt/mesa/a/swrast_dri.so" },
        // Then the usual folders, in the order Mesa's packages put it.
        { null, [$"{SystemFolder}/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so"], $"{SystemFolder}/swrast_dri.so" },
        { "", ["/usr/lib64/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so"], "/usr/lib64/dri/swrast_dri.so" },
        { null, ["/usr/lib/dri/swrast_dri.so"], "/usr/lib/dri/swrast_dri.so" },
        // Another driver in the folder is not the software one; nothing found, nothing loaded.
        { "/opt/mesa/a", ["/opt/mesa/a/radeonsi_dri.so"], null },
        { null, [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_software_driver_is_looked_for_where_Mesa_looks(string? driversPath, string[] present, string? expected)
    {
        var found = GlDriverPreload.Find(
            name => name == "LIBGL_DRIVERS_PATH" ? driversPath : null,
            path => present.Contains(path));
        Assert.Equal(expected, found);
    }

    [Fact]
    public void The_driver_found_here_loads()
    {
        // Where this machine has Mesa's software driver it must load, symbols bound, through the C library.
        var found = GlDriverPreload.Find(Environment.GetEnvironmentVariable, File.Exists);
        Assert.Equal(found is not null && OperatingSystem.IsLinux(), GlDriverPreload.Load(Environment.GetEnvironmentVariable));
    }
}
