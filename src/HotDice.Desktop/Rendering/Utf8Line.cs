using System.Buffers;
using System.Text;

namespace HotDice.Desktop.Rendering;

/// <summary>A line as the NUL-terminated UTF-8 raylib reads, on the stack unless it is long; nothing allocated per frame.</summary>
internal readonly ref struct Utf8Line
{
    private readonly byte[]? _rented;
    public readonly Span<byte> Bytes;

    public Utf8Line(ReadOnlySpan<char> line, Span<byte> stack)
    {
        int max = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        _rented = max > stack.Length ? ArrayPool<byte>.Shared.Rent(max) : null;
        var buffer = _rented ?? stack;
        int n = Encoding.UTF8.GetBytes(line, buffer);
        buffer[n] = 0;
        Bytes = buffer[..(n + 1)];
    }

    public void Dispose()
    {
        if (_rented is not null) ArrayPool<byte>.Shared.Return(_rented);
    }
}
