using System.Text;

namespace HotDice.Desktop.Services;

/// <summary>
/// Standard error or output that never stops the game: a write the stream refuses (a full disk, a closed
/// terminal) is dropped, and the first refusal is kept so it can be told somewhere else once.
/// </summary>
public sealed class BestEffortWriter(TextWriter inner) : TextWriter
{
    private readonly object _gate = new();

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Why the first write was refused; null while every write went through.</summary>
    public string? Failure { get; private set; }

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    // Written out, not through Try: a line a frame with debug output on allocates no closure.
    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            try
            {
                inner.WriteLine(value);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                Failure ??= e.Message;
            }
        }
    }

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        lock (_gate)
        {
            try
            {
                write();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                Failure ??= e.Message;
            }
        }
    }

    /// <summary>The writer itself when it is one already, so a failure is seen by whoever holds either.</summary>
    public static BestEffortWriter Over(TextWriter writer) => writer as BestEffortWriter ?? new BestEffortWriter(writer);
}
