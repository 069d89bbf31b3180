using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

namespace Farlane.Desktop.Window;

/// <summary>
/// The game's icon, drawn in code: a road running into the distance under a blue sky, with its lane
/// marks and a runner on it. The window gets it at start; the Linux desktop entry's PNG
/// (packaging/linux/farlane.png) is the same picture, written by <see cref="Png"/>.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    private static readonly (byte R, byte G, byte B) Sky = (86, 160, 230);
    private static readonly (byte R, byte G, byte B) Grass = (88, 170, 80);
    private static readonly (byte R, byte G, byte B) Road = (70, 72, 80);
    private static readonly (byte R, byte G, byte B) Mark = (240, 240, 240);
    private static readonly (byte R, byte G, byte B) Runner = (245, 140, 40);

    /// <summary>The picture as rows of RGBA bytes, top row first; the corners are rounded off (transparent).</summary>
    public static byte[] Pixels()
    {
        const float horizon = 0.38f;
        const float corner = 0.16f;
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size;
                float v = (y + 0.5f) / Size;
                (byte R, byte G, byte B) c = v < horizon ? Sky : Grass;
                if (v >= horizon)
                {
                    // The road narrows to a point on the horizon; three lanes, marked by two lines.
                    float depth = (v - horizon) / (1f - horizon);
                    float half = 0.04f + 0.42f * depth;
                    float across = (u - 0.5f) / half;
                    if (MathF.Abs(across) <= 1f)
                    {
                        c = Road;
                        bool dash = ((int)(MathF.Sqrt(depth) * 9f) & 1) == 0;
                        if (dash && MathF.Abs(MathF.Abs(across) - 1f / 3f) < 0.06f)
                        {
                            c = Mark;
                        }
                    }
                }

                float rx = (u - 0.5f) / 0.07f;
                float ry = (v - 0.8f) / 0.11f;
                if ((rx * rx) + (ry * ry) <= 1f)
                {
                    c = Runner;
                }

                int i = ((y * Size) + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = InsideRoundedSquare(u, v, corner) ? (byte)255 : (byte)0;
            }
        }

        return rgba;
    }

    /// <summary>The picture as a PNG file.</summary>
    public static byte[] Png()
    {
        byte[] rgba = Pixels();
        var raw = new byte[Size * ((Size * 4) + 1)];
        for (int y = 0; y < Size; y++)
        {
            // Filter type 0 (none) before each row.
            Array.Copy(rgba, y * Size * 4, raw, (y * ((Size * 4) + 1)) + 1, Size * 4);
        }

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Gives the open window the icon (raylib copies the pixels).</summary>
    public static unsafe void Apply()
    {
        byte[] rgba = Pixels();
        fixed (byte* p = rgba)
        {
            Raylib.SetWindowIcon(new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static bool InsideRoundedSquare(float u, float v, float r)
    {
        float dx = MathF.Max(MathF.Max(r - u, u - (1f - r)), 0f);
        float dy = MathF.Max(MathF.Max(r - v, v - (1f - r)), 0f);
        return (dx * dx) + (dy * dy) <= r * r;
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. body];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }
}
