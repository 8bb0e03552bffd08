using System.Text;

namespace Toybox;

/// <summary>
/// Reads a text from a file, a pipe or a device no further than a limit: a longer one (an endless
/// device, a pipe that never ends, a huge file) is refused once the limit is passed, never read whole.
/// </summary>
public static class BoundedText
{
    /// <summary>The file's text as UTF-8; throws <see cref="InvalidDataException"/> past the limit, and the usual I/O errors.</summary>
    public static async Task<string> ReadFileAsync(string path, int maxBytes, CancellationToken token)
    {
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.Asynchronous);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(maxBytes);
        return await ReadAsync(stream, maxBytes, token).ConfigureAwait(false);
    }

    public static string ReadFile(string path, int maxBytes) => ReadFileAsync(path, maxBytes, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>A stream's text as UTF-8, read to its end but no further than the limit.</summary>
    public static async Task<string> ReadAsync(Stream stream, int maxBytes, CancellationToken token)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var text = new MemoryStream();
        while (true)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, maxBytes + 1 - text.Length)), token).ConfigureAwait(false);
            if (n == 0) break;
            text.Write(buffer, 0, n);
            if (text.Length > maxBytes) throw TooLarge(maxBytes);
        }
        return Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length);
    }

    private static InvalidDataException TooLarge(int maxBytes) =>
        new($"it is larger than {(maxBytes % 1024 == 0 ? $"{maxBytes / 1024} kB" : $"{maxBytes} bytes")}");
}
