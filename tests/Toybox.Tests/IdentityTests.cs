/*
 * Compares what the project file and the packaged icons say with what the running code reports and
 * paints. The identity tests read properties straight from the project file, then look for the
 * same values in the constants, in a started app and in the output of a separate process. The icon
 * test takes the icon containers apart by hand and passes each picture to one local check, which
 * paints that size afresh and compares pixels. That check also records what it has seen, so the
 * test can end by asserting that certain sizes were really there.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Toybox.EndToEnd;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.TestSupport;
using Vorlik;

namespace Toybox.Tests;

/// <summary>The app's identity as the project file sets it, and the icon files the packages carry.</summary>
public class IdentityTests
{
    /// <summary>
    /// Single makes this throw when the property is absent or set twice, so a test cannot go on
    /// with an ambiguous value.
    /// </summary>
    private static string ProjectProperty(string name) =>
        XDocument.Load(Path.Combine(BuiltApp.RepositoryRoot, "src", "Toybox", "Toybox.csproj"))
            .Descendants(name).Single().Value;

    [Fact]
    public void Everything_that_reads_the_version_and_identifier_sees_those_of_the_project_file()
    {
        string version = ProjectProperty("Version"), identifier = ProjectProperty("AppPackageIdentifier");
        Assert.Equal(version, AppIdentity.Version);
        Assert.Equal(identifier, AppIdentity.PackageIdentifier);
        Assert.Equal(ProjectProperty("Product"), AppIdentity.ProductName);

        // the forced-update check compares the version part by part as 32-bit whole numbers
        Assert.All(version.Split('.'), part => Assert.True(int.TryParse(part, out var n) && n >= 0, $"'{part}' of {version}"));

        var app = TestApp.Start();
        Assert.Equal(version, app.Engine.App.Version);
        Assert.Equal(identifier, app.Engine.App.Identifier);
        // VDeviceInfo gives its values in lower case, so the expected side is lowered and a
        // capital in the project file does no harm.
        Assert.Equal(version.ToLowerInvariant(), VDeviceInfo.AppVersion);
        Assert.Equal(identifier.ToLowerInvariant(), VDeviceInfo.GameId);
        Assert.Equal(AppIdentity.ProductName.ToLowerInvariant(), VDeviceInfo.GameName);
        var corner = app.Engine.Scenes.Find(VersionCorner.ObjectName)!.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal("v" + version, corner.Text);
    }

    [Fact]
    public void Version_prints_the_name_and_version_and_needs_no_display()
    {
        // A process of its own is needed because the option is handled by the program's entry
        // point, and its exit code and exact output are part of the test.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BuiltApp.Dll);
        psi.ArgumentList.Add("--version");
        // Without this variable an attempt to open an X window would fail, so a clean exit shows
        // that none was needed.
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Reading to the end comes before the wait, since a child blocked on a full output pipe
        // would never exit.
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Equal($"Antistress Toybox {ProjectProperty("Version")}\n", output);
    }

    /// <summary>Every picture in the checked-in icon files is what the app paints at that size
    /// today (tools/IconMaker writes them), read back with an independent PNG reader.</summary>
    [Fact]
    public void The_icon_files_hold_the_icon_the_app_paints_at_every_size_they_list()
    {
        string dir = Path.Combine(BuiltApp.RepositoryRoot, "src", "Toybox", "Packaging");
        var found = new List<(string file, int size)>();
        // Compares one picture with a fresh painting, channel by channel. A painted pixel holds
        // red in its lowest byte and alpha in its highest, while the reader gives four bytes per
        // pixel: for pixel 5, channel 3, byte 23 is held against bits 24 to 31. Each channel may
        // differ by 2.
        void Check(string file, int size, byte[] png)
        {
            var painted = AppIcon.Paint(size);
            var read = ReadPng(png);
            Assert.Equal((size, size), (read.Width, read.Height));
            for (int i = 0; i < painted.Pixels.Length; i++)
            {
                uint want = painted.Pixels[i];
                for (int ch = 0; ch < 4; ch++)
                    Assert.InRange(read.Rgba[i * 4 + ch], (int)((want >> (ch * 8)) & 0xff) - 2, (int)((want >> (ch * 8)) & 0xff) + 2);
            }
            // Reached only after the asserts above, so an entry here means the picture matched.
            found.Add((file, size));
        }

        // Runs the encoder and the reader on a picture made now, so a fault in either shows before
        // the files are blamed.
        Check("a fresh encoding", 48, PngEncoder.Encode(AppIcon.Paint(48)));
        Check("toybox.png", 256, File.ReadAllBytes(Path.Combine(dir, "toybox.png")));

        // Windows: directory of 16-byte entries after a 6-byte header; side 0 means 256
        var ico = File.ReadAllBytes(Path.Combine(dir, "toybox.ico"));
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // Entry 2, for example, starts at byte 6 + 32 = 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int side = entry[0] == 0 ? 256 : entry[0];
            // Width and height bytes must agree, as the icon is square.
            Assert.Equal(entry[0], entry[1]);
            // The picture's length is at byte 8 of the entry and its position, counted from the
            // start of the file, at byte 12.
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Check("toybox.ico", side, ico.AsSpan(offset, length).ToArray());
        }

        // macOS: "icns", the file's length, then typed entries whose lengths include their 8-byte header
        var icns = File.ReadAllBytes(Path.Combine(dir, "toybox.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // A type that is not listed here makes the lookup throw, so a new size in the file needs a
        // new entry.
        var sides = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 };
        // An entry at 8 with length 1008 holds 1000 bytes of picture from 16 on, and the next
        // entry starts at 1016.
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Check("toybox.icns", sides[type], icns.AsSpan(at + 8, length - 8).ToArray());
            at += length;
        }

        // Without these a container with no entries would pass, because the loops would check
        // nothing.
        Assert.Contains(("toybox.ico", 16), found);
        Assert.Contains(("toybox.ico", 256), found);
        Assert.Contains(("toybox.icns", 512), found);
    }

    /// <summary>
    /// The reader takes a path, so the bytes go through a temporary file, deleted even when reading
    /// throws.
    /// </summary>
    private static Png ReadPng(byte[] bytes)
    {
        string file = Path.Combine(Path.GetTempPath(), $"toybox-icon-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(file, bytes);
        try { return Png.Read(file); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_icon_is_opaque_inside_and_clear_in_its_corners()
    {
        var icon = AppIcon.Paint(64);
        Assert.Equal(0u, icon.Pixels[0] >> 24);                      // corner outside the rounded square
        // Row 32, column 32 of the 64 wide picture.
        Assert.Equal(255u, icon.Pixels[32 * 64 + 32] >> 24);          // middle bubble
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(8));
    }
}
