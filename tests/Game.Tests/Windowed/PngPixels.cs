/*
 * Decodes a screenshot so that tests can check single pixels. Read walks the file's chunks, takes
 * the size and channel count from IHDR and joins the IDAT data into one zlib stream. The inflated
 * rows go to Unfilter, which undoes each row's prediction and widens pixels to four bytes.
 * Instances come from Read alone, so Rgba holds Width * Height * 4 bytes, top row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tiltstrike.Game.Tests.Windowed;

/// <summary>The pixels of an 8-bit RGB or RGBA PNG (what the game's screenshots are), as RGBA.</summary>
internal sealed class PngPixels
{
    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// x must stay below Width: a larger one reads from the next row instead of failing, as only
    /// the array's end is checked.
    /// </summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngPixels Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G')
        {
            throw new InvalidDataException($"{path} is not a PNG");
        }
        int width = 0;
        int height = 0;
        int channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bytes 8, 9 and 12 are bit depth, colour type (2 is RGB, 6 is RGBA) and
                // interlacing; other values would not fit the stride computed below.
                if (data[8] != 8 || data[12] != 0 || data[9] is not (2 or 6))
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced RGB or RGBA PNGs are read here");
                }
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                compressed.Write(data);
            }
            // Length, type and checksum take 4 bytes each beside the data, so a 13-byte IHDR moves
            // this from 8 to 33.
            at += 12 + length;
        }
        // Writing left the position at the end, where inflating would find nothing.
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        byte[] raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);
        return new PngPixels(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        byte[] current = new byte[stride];
        // All zero at first, which is what the top row needs as its row above; afterwards the swap
        // makes it the row just decoded.
        byte[] previous = new byte[stride];
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // Adds modulo 256: 200 + 100 is stored as 44. The loop must run left to right,
                // since left has to be decoded already.
                current[i] = (byte)(current[i] + filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                });
            }
            for (int x = 0; x < width; x++)
            {
                int to = (y * width + x) * 4;
                rgba[to] = current[x * channels];
                rgba[to + 1] = current[x * channels + 1];
                rgba[to + 2] = current[x * channels + 2];
                rgba[to + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        // Ties go to a, then b. For 10, 20 and 12, p is 18 and the distances are 8, 2 and 6, so 20
        // is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
