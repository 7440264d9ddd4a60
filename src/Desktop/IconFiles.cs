using System.Buffers.Binary;
using System.IO.Compression;

namespace GrimGuess.Desktop;

/// <summary>
/// The window icon as files for the packages: a PNG for Linux desktops, an .ico for the Windows executable and an
/// .icns for the macOS bundle, all drawn by <see cref="WindowIcon"/>. The packaging keeps the written files
/// (packaging/icons); run the game with --write-icons DIR after changing the icon.
/// </summary>
internal static class IconFiles
{
    public const string PngName = "grimguess.png", IcoName = "grimguess.ico", IcnsName = "grimguess.icns";
    public const int PngSize = 256;
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>The PNG entries of the .icns: type code and pixel size.</summary>
    public static readonly (string type, int size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)];

    /// <summary>Writes the three files into <paramref name="folder"/> and returns their paths.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, PngName);
        var ico = Path.Combine(folder, IcoName);
        var icns = Path.Combine(folder, IcnsName);
        File.WriteAllBytes(png, Png(PngSize));
        File.WriteAllBytes(ico, Ico());
        File.WriteAllBytes(icns, Icns());
        return [png, ico, icns];
    }

    /// <summary>The icon at <paramref name="size"/> pixels as a PNG (8-bit RGBA).</summary>
    public static byte[] Png(int size) => EncodePng(WindowIcon.Pixels(size), size, size);

    /// <summary>A Windows icon holding a PNG image for each of <see cref="IcoSizes"/>.</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        var o = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);                     // reserved
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1);                // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)images.Length);
        o.Write(b[..6]);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int s = IcoSizes[i];
            b.Clear();
            b[0] = (byte)(s >= 256 ? 0 : s);                                   // 0 means 256
            b[1] = (byte)(s >= 256 ? 0 : s);
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);            // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32);           // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(b[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(b[12..], offset);
            o.Write(b);
            offset += images[i].Length;
        }
        foreach (var img in images) o.Write(img);
        return o.ToArray();
    }

    /// <summary>A macOS icon family of PNG entries (<see cref="IcnsEntries"/>).</summary>
    public static byte[] Icns()
    {
        var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in IcnsEntries)
        {
            var png = Png(size);
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], png.Length + 8);
            body.Write(head);
            body.Write(png);
        }
        var o = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], (int)body.Length + 8);
        o.Write(head);
        body.Position = 0;
        body.CopyTo(o);
        return o.ToArray();
    }

    /// <summary>A plain PNG writer: one IDAT, filter "up" on every row (good for flat shapes), zlib at its best.</summary>
    internal static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int r = y * (stride + 1);
            raw[r] = 2;   // up
            for (int i = 0; i < stride; i++)
            {
                byte above = y > 0 ? rgba[(y - 1) * stride + i] : (byte)0;
                raw[r + 1 + i] = (byte)(rgba[y * stride + i] - above);
            }
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);

        var o = new MemoryStream();
        o.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;   // bit depth
        ihdr[9] = 6;   // RGBA
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", z.ToArray());
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    private static void Chunk(Stream o, string type, byte[] data)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        o.Write(b);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        o.Write(t);
        o.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, t), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(b, crc);
        o.Write(b);
    }

    private static readonly uint[] crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (var d in data) crc = crcTable[(crc ^ d) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
