/*
 * Checks what the desktop packages are made of. The icon tests walk the ICO and ICNS bytes by hand
 * and decode each image found, so wrong offsets or lengths fail as well as wrong sizes. The bundle
 * test builds a small publish folder, runs the macOS script on it and inspects the resulting app.
 * Paths into the repository come from RepositoryRoot, so these tests must run from inside it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Pylo.Blueprints;

namespace Pylo.Tests;

/// <summary>The per-desktop packaging: the icon containers and the macOS bundle's layout.</summary>
public class PackagingTests
{
    static Texture Picture()
    {
        var t = new Texture(256, 256);
        // A row is 256 * 4 = 1024 bytes, so i / 1024 is the row number, 0 to 255: red grows
        // downwards and just fits a byte.
        for (int i = 0; i < t.Pixels.Length; i += 4) (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = ((byte)(i / 1024), 80, 200, 255);
        return t;
    }

    [Fact]
    public void The_ico_and_icns_hold_a_png_of_each_size()
    {
        var ico = IconFiles.Encode("x.ico", Picture());
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 6-byte header with 16 bytes for each image, so entry 1
            // starts at byte 22. Bytes 8 to 11 hold the image's length and 12 to 15 its offset
            // from the start of the file.
            var e = ico.AsSpan(6 + 16 * i, 16);
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            var png = ImageCodec.Decode(ico.AsSpan(offset, length).ToArray());
            sizes.Add(png.Width);
            // The width field is one byte, so 256 does not fit and is written as 0.
            Assert.Equal(e[0] == 0 ? 256 : e[0], png.Width);
        }
        Assert.Equal(new[] { 256, 48, 32, 16 }, sizes);

        var icns = IconFiles.Encode("x.icns", Picture());
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // ICNS numbers are big-endian, unlike those of ICO, and this length includes the 8-byte
        // header.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var types = new List<(string, int)>();
        for (int at = 8; at < icns.Length;)
        {
            // A chunk's length counts its own 8 bytes of type and length, so the image has length
            // - 8 bytes and the next chunk starts at at + length.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            types.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), ImageCodec.Decode(icns.AsSpan(at + 8, length - 8).ToArray()).Width));
            at += length;
        }
        Assert.Equal(new[] { ("ic08", 256), ("ic07", 128) }, types);
    }

    [Fact]
    public void The_checked_in_windows_icon_is_a_valid_ico()
    {
        var ico = File.ReadAllBytes(Path.Combine(RepositoryRoot(), "packaging", "windows", "pylo.ico"));
        // Two reserved bytes, then type 1 for an icon, little-endian.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        Assert.Equal(4, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
    }

    [Fact]
    public void The_macos_script_lays_out_a_bundle_from_the_publish_folder()
    {
        // The test needs bash and Unix file modes; on Windows it passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("pylo-app-").FullName;
        try
        {
            var publish = Path.Combine(dir, "osx-arm64");
            Directory.CreateDirectory(Path.Combine(publish, "resources"));
            File.WriteAllText(Path.Combine(publish, "Pylo"), "#!/bin/sh\n");
            // WriteAllText does not make a file executable, and the bundle's copy is checked for
            // this bit below.
            File.SetUnixFileMode(Path.Combine(publish, "Pylo"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.WriteAllText(Path.Combine(publish, "resources", "pool.tsv"), "x");
            File.WriteAllText(Path.Combine(publish, "libraylib.dylib"), "lib");
            var icns = Path.Combine(dir, "pylo.icns");
            File.WriteAllBytes(icns, IconFiles.Icns(Picture()));
            var app = Path.Combine(dir, "out", "Pylo.app");

            var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Passed as separate arguments, so a space in a path needs no quoting.
            foreach (var a in new[] { Path.Combine(RepositoryRoot(), "packaging", "macos", "make-app.sh"), publish, app, icns }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);

            var contents = Path.Combine(app, "Contents");
            Assert.True(File.GetUnixFileMode(Path.Combine(contents, "MacOS", "Pylo")).HasFlag(UnixFileMode.UserExecute));
            Assert.Equal("x", File.ReadAllText(Path.Combine(contents, "MacOS", "resources", "pool.tsv")));
            Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libraylib.dylib")));
            Assert.Equal(File.ReadAllBytes(icns), File.ReadAllBytes(Path.Combine(contents, "Resources", "pylo.icns")));
            var plist = System.Xml.Linq.XDocument.Load(Path.Combine(contents, "Info.plist"));
            var keys = plist.Root!.Element("dict")!.Elements().ToList();
            // A plist dict lists each key element followed by its value element, so the value is
            // the one right after the matching key.
            string Value(string key) => (string)keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
            Assert.Equal("Pylo", Value("CFBundleExecutable"));
            Assert.Equal("pylo", Value("CFBundleIconFile"));
            Assert.Equal("APPL", Value("CFBundlePackageType"));
            Assert.Equal("com.corvelgames.pylo", Value("CFBundleIdentifier"));
            // The bundle carries the first three numbers of the game assembly's version, so the
            // two must agree.
            Assert.Equal(typeof(Program).Assembly.GetName().Version!.ToString(3), Value("CFBundleShortVersionString"));
        }
        finally { Directory.Delete(dir, true); }
    }

    static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds Pylo.slnx; past the root of
        // the drive dir is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pylo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the tests from inside the repository");
    }
}
