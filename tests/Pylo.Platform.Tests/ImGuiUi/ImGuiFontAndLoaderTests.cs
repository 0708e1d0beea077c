/*
 * Checks two things the ImGui interface needs before it can draw: a usable font atlas and a native
 * cimgui library that loads on the machine's glibc. The font tests run a headless host and look at
 * the font, size and atlas pixels that SetFont leaves behind. The loader tests start no host: they
 * pass library bytes and a glibc version straight to GlibcCompat.Patch, where a null result means
 * nothing was changed.
 */
using Pylo.Platform.Hosting;
using Pylo.Platform.ImGuiUi;

namespace Pylo.Platform.Tests.ImGuiUi;

public class ImGuiFontAndLoaderTests
{
    [Fact]
    public void Unusable_font_files_fall_back_to_the_built_in_font()
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        var notAFont = Path.Combine(Path.GetTempPath(), $"pylo-not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(notAFont, "this is text, not glyphs");
        try
        {
            // A file with unusable content, a path that does not exist and no path at all must end
            // alike.
            foreach (var path in new[] { notAFont, "/nonexistent/font.ttf", null })
            {
                ui.SetFont(path, 18);
                Assert.Null(ui.FontFile);
                // The requested 18 is dropped along with the file; the built-in font keeps its own
                // size of 13.
                Assert.Equal(13, ui.FontSize);
                host.Step(); // the atlas is usable: a frame runs
            }
        }
        finally { File.Delete(notAFont); }
    }

    [SkippableFact]
    public void A_system_font_builds_an_atlas_with_glyph_coverage()
    {
        var sans = ImGuiFonts.SystemSansSerif;
        Skip.If(sans == null, "fontconfig finds no sans-serif font here");
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        ui.SetFont(sans, 16);
        Assert.Equal(sans, ui.FontFile);
        var px = ui.FontTexture.Pixels;
        int covered = 0;
        // Pixels are four bytes each with alpha last, so starting at 3 and stepping by 4 reads
        // alpha only.
        for (int i = 3; i < px.Length; i += 4) if (px[i] > 128) covered++;
        Assert.True(covered > 1000, $"only {covered} opaque atlas pixels");
    }

    static string ShippedCimgui()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native");
        return Path.Combine(dir, "libcimgui.so");
    }

    [SkippableTheory]
    [InlineData("2.36", new[] { "__isoc99_sscanf", "fmodf" })] // older glibc: both 2.38 references rebound
    [InlineData("2.38", null)]                                  // new enough: left alone
    [InlineData("2.40", null)]
    public void The_shipped_library_is_adapted_only_for_an_older_glibc(string glibc, string[]? expected)
    {
        Skip.IfNot(File.Exists(ShippedCimgui()), "no Linux cimgui build beside the tests");
        var bytes = File.ReadAllBytes(ShippedCimgui());
        var patched = GlibcCompat.Patch(bytes, Version.Parse(glibc), out var rebound);
        if (expected == null) { Assert.Null(patched); return; }
        Assert.NotNull(patched);
        // Both sides are sorted, so the order in which symbols are rebound does not matter.
        Assert.Equal(expected.OrderBy(x => x), rebound.OrderBy(x => x));
        // Rebinding must not grow or shrink the image.
        Assert.Equal(bytes.Length, patched!.Length);
    }

    [Fact]
    public void Files_that_are_not_64_bit_elf_are_left_alone()
    {
        // This text is longer than the 64 bytes of an ELF64 header, so length alone does not rule
        // it out; the empty span below covers the short case.
        Assert.Null(GlibcCompat.Patch("not an elf file at all, just some text bytes here ....................."u8, new Version(2, 30), out _));
        Assert.Null(GlibcCompat.Patch(ReadOnlySpan<byte>.Empty, new Version(2, 30), out _));
    }
}
