/*
 * Times PNG decoding from memory, so neither disk reads nor the building of the test picture
 * count. The first picture is encoded here by hand: pixel rows are made, filtered, compressed and
 * wrapped in chunks, which lets it cover the five row filters. The second is looked up on disk and
 * skipped with a note when absent. Both go through the same median timing.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Kivo.Engine.Rendering;

namespace Kivo.Bench;

/// <summary>
/// Decoding of the pictures the game reads: a level preview's size (1280 × 720 RGBA, a gradient
/// with noise so it does not pack to nothing, every row filter used) and the README's screenshot
/// (a palette image). Reported per picture, the median of several rounds.
/// </summary>
public sealed class PngBenchmark : IBenchmark
{
    private const int Rounds = 15;

    public string Name => "png";

    public void Run(BenchReport report)
    {
        var preview = PreviewLikePicture(1280, 720);
        report.Result("png.decode_ms_preview", Median(() => PngDecoder.Decode(preview, "preview")), "ms");
        var screenshot = FindScreenshot();
        if (screenshot is null)
        {
            report.Note("docs/screenshot.png not found above the working folder or the benchmark; screenshot figure skipped");
            return;
        }
        var bytes = File.ReadAllBytes(screenshot);
        report.Result("png.decode_ms_screenshot", Median(() => PngDecoder.Decode(bytes, "screenshot")), "ms");
    }

    private static double Median(Action decode)
    {
        // Three untimed decodes come first, so start-up costs such as JIT compilation weigh less
        // on the timed rounds.
        for (var i = 0; i < 3; i++) decode();
        var times = new double[Rounds];
        for (var i = 0; i < Rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            decode();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // With 15 sorted times this is index 7, the true middle; an even number of rounds would
        // give the upper of the two middle values.
        return times[Rounds / 2];
    }

    private static string? FindScreenshot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            // Climbs from the start folder to the root, where Parent is null. The working folder's
            // whole chain is tried before the program's own, and the first hit wins.
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "docs", "screenshot.png");
                if (File.Exists(path)) return path;
            }
        }
        return null;
    }

    /// <summary>An RGBA PNG whose row <c>y</c> uses filter <c>y % 5</c>.</summary>
    private static byte[] PreviewLikePicture(int width, int height)
    {
        // The fixed seed gives the same noise, and so the same picture, on each run with the same
        // runtime.
        var random = new Random(7);
        var stride = width * 4;
        var rows = new byte[height][];
        for (var y = 0; y < height; y++)
        {
            var row = rows[y] = new byte[stride];
            for (var x = 0; x < width; x++)
            {
                // The cast wraps: at x = 1279 of 1280 the gradient is 254, and noise of 7 makes
                // 261, stored as 5.
                row[x * 4] = (byte)(x * 255 / width + random.Next(8));
                row[x * 4 + 1] = (byte)(y * 255 / height + random.Next(8));
                row[x * 4 + 2] = (byte)((x + y) & 0xFF);
                row[x * 4 + 3] = 255;
            }
        }
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            var filter = y % 5;
            raw.WriteByte((byte)filter);
            for (var x = 0; x < stride; x++)
            {
                // Neighbours are the same channel one pixel left, one row up and both; those
                // outside the picture count as 0. They come from the unfiltered rows, since a
                // decoder predicts from bytes it has already restored.
                int a = x >= 4 ? rows[y][x - 4] : 0, b = y > 0 ? rows[y - 1][x] : 0, c = y > 0 && x >= 4 ? rows[y - 1][x - 4] : 0;
                var p = a + b - c;
                // The last case picks the neighbour nearest to p, ties going to a, then b. With a
                // = 10, b = 20, c = 12, p is 18, the distances are 8, 2 and 6, and b is chosen.
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c,
                };
                // The difference is kept modulo 256: 10 - 250 is stored as 16, and 250 + 16 wraps
                // back to 10 when decoded.
                raw.WriteByte((byte)(rows[y][x] - predicted));
            }
        }
        using var packed = new MemoryStream();
        // The compressor is closed by this statement, so its last block and checksum are in the
        // buffer before it is copied into the chunk.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, then colour type 6, which is RGBA; the three bytes left at 0
        // mean standard compression and filtering, and no interlacing.
        header[8] = 8;
        header[9] = 6;
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, while the checksum below covers the type letters too.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, System.IO.Hashing.Crc32.HashToUInt32(body));
        s.Write(word);
    }
}
