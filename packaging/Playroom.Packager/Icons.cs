using System.Buffers.Binary;

namespace Playroom.Packager;

/// <summary>The icon files Windows and macOS want, made from the forge's PNG app icons as they are.</summary>
public static class Icons
{
    /// <summary>A Windows .ico whose images are PNG files (Windows reads those from Vista on).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + (16 * images.Count);
        foreach (var (size, png) in images)
        {
            // A size of 256 is written as 0.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
        {
            w.Write(png);
        }
        w.Flush();
        return s.ToArray();
    }

    /// <summary>The .icns slots, each a PNG of the given pixel size (the @2x slots reuse the bigger pictures).</summary>
    public static readonly (string Type, int Size)[] IcnsSlots =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>A macOS .icns: "icns", the file's length, then each slot's type, length and PNG (big-endian).</summary>
    public static byte[] Icns(Func<int, byte[]> png)
    {
        var chunks = IcnsSlots.Select(slot => (slot.Type, Data: png(slot.Size))).ToList();
        var length = 8 + chunks.Sum(c => 8 + c.Data.Length);
        var file = new byte[length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        var at = 8;
        foreach (var (type, data) in chunks)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(file, at + 8);
            at += 8 + data.Length;
        }
        return file;
    }
}

/// <summary>Reads a Windows program's subsystem from its PE header.</summary>
public static class Pe
{
    public const int WindowsGui = 2;
    public const int WindowsConsole = 3;

    public static int Subsystem(string exe)
    {
        var bytes = File.ReadAllBytes(exe);
        if (bytes.Length < 0x40 || bytes[0] != 'M' || bytes[1] != 'Z')
        {
            throw new PackagingException($"{exe} is not a Windows program.");
        }
        var pe = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(0x3C));
        if (pe + 0x5E > bytes.Length || !bytes.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8))
        {
            throw new PackagingException($"{exe} has no PE header.");
        }
        // The optional header follows the 4-byte signature and the 20-byte file header; the subsystem is 68 bytes in.
        return BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pe + 24 + 68));
    }
}
