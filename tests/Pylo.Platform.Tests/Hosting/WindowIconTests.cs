/*
 * Gives a real window an icon from a PNG file and reads the result back from the X server, not
 * from the host. IconSize opens a separate X connection and returns the size stored in the
 * window's icon property. Unusable files are tried first, while the window has no icon, so a null
 * size afterwards shows that they set nothing.
 */
using Pylo.Platform.Hosting;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.Hosting;

/// <summary>The packaged game's icon shows in the window's title bar and the task bar.</summary>
[Collection("Window")]
public class WindowIconTests
{
    [WindowFact]
    public void A_png_becomes_the_windows_icon_and_a_file_that_is_no_picture_leaves_it_alone()
    {
        Skip.IfNot(WindowInputTests.HasXdotool, "no xdotool");
        using var display = PrivateDisplay.Start();
        Skip.If(display == null, "no Xvfb for a private display");
        var dir = Directory.CreateTempSubdirectory("pylo-icon-").FullName;
        try
        {
            var picture = new Texture(256, 256);
            // Each pixel takes four bytes, hence the step of 4. The colour is not checked later,
            // only the size.
            for (int i = 0; i < picture.Pixels.Length; i += 4) (picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2], picture.Pixels[i + 3]) = ((byte)255, (byte)122, (byte)89, (byte)255);
            var png = Path.Combine(dir, "icon.png");
            File.WriteAllBytes(png, ImageCodec.EncodePng(picture));
            var junk = Path.Combine(dir, "junk.png");
            File.WriteAllText(junk, "not a picture");

            string title = "pylo-icon-" + Guid.NewGuid().ToString("N")[..8];
            using var host = new WindowHost(title, 270, 480, multisample: false);
            ulong id = ulong.Parse(WindowInputTests.WindowId(host, title));
            Assert.False(host.SetIcon(junk));
            // A missing file is reported by false, like an unreadable one, and not by an
            // exception.
            Assert.False(host.SetIcon(Path.Combine(dir, "missing.png")));
            host.Run(2);
            Assert.Null(IconSize(id));

            Assert.True(host.SetIcon(png));
            host.Run(2);
            Assert.Equal((256, 256), IconSize(id));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The width and height at the head of the window's _NET_WM_ICON property, or null without one.</summary>
    static unsafe (int, int)? IconSize(ulong window)
    {
        var d = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            var atom = X11.XInternAtom(d, "_NET_WM_ICON", false);
            // Offset and length count 32-bit units, so 0 and 2 fetch just the width and height and
            // leave the pixels behind them unread.
            int status = X11.XGetWindowProperty(d, (nuint)window, atom, 0, 2, false, 0 /* AnyPropertyType */,
                out _, out int format, out nuint items, out _, out nint* data);
            try
            {
                // A window without the property still gives a successful status, but with format 0
                // and no items, so the status alone cannot tell.
                if (status != 0 || data == null || format != 32 || items < 2) return null;
                return ((int)data[0], (int)data[1]); // 32-bit items arrive as longs
            }
            finally { if (data != null) X11.XFree((IntPtr)data); }
        }
        finally { X11.XCloseDisplay(d); }
    }
}
