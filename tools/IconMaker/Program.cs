using System.Buffers.Binary;
using System.Text;
using Toybox;
using Toybox.Platform;

// Writes the app's icon, as the app paints it, into the icon files the packages carry:
//   toybox.png   256 px, the Linux desktop icon
//   toybox.ico   16 to 256 px, the Windows executable's icon (PNG entries)
//   toybox.icns  16 to 512 px, the macOS bundle's icon (PNG entries)
// Run it after changing AppIcon and commit what it writes (a test checks that they agree):
//   dotnet run --project tools/IconMaker -- src/Toybox/Packaging
string dir = args.Length > 0 ? args[0] : Path.Combine("src", "Toybox", "Packaging");
Directory.CreateDirectory(dir);

byte[] Png(int size) => PngEncoder.Encode(AppIcon.Paint(size));

File.WriteAllBytes(Path.Combine(dir, "toybox.png"), Png(256));
File.WriteAllBytes(Path.Combine(dir, "toybox.ico"), Ico([16, 24, 32, 48, 64, 256]));
File.WriteAllBytes(Path.Combine(dir, "toybox.icns"), Icns([("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)]));
Console.WriteLine($"Icons written to {Path.GetFullPath(dir)}");
return 0;

// An icon directory (6-byte header, 16 bytes per entry) followed by one PNG per size.
byte[] Ico(int[] sizes)
{
    var images = sizes.Select(Png).ToArray();
    using var s = new MemoryStream();
    var w = new BinaryWriter(s);
    w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    for (int i = 0; i < sizes.Length; i++)
    {
        byte side = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 stands for 256
        w.Write(side); w.Write(side); w.Write((byte)0); w.Write((byte)0);
        w.Write((ushort)1); w.Write((ushort)32);
        w.Write(images[i].Length); w.Write(offset);
        offset += images[i].Length;
    }
    foreach (var image in images) w.Write(image);
    return s.ToArray();
}

// "icns" and the file's length, then per entry a four-letter type, its length (header included) and a PNG.
byte[] Icns((string type, int size)[] entries)
{
    var parts = entries.Select(e => (e.type, png: Png(e.size))).ToArray();
    var file = new byte[8 + parts.Sum(p => 8 + p.png.Length)];
    Encoding.ASCII.GetBytes("icns").CopyTo(file, 0);
    BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
    int at = 8;
    foreach (var (type, png) in parts)
    {
        Encoding.ASCII.GetBytes(type).CopyTo(file, at);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
        png.CopyTo(file, at + 8);
        at += 8 + png.Length;
    }
    return file;
}
