/*
 * Wraps a stream so that the caller can go on writing after the disk does not. Write and Flush
 * both check Failure first, then pass the call to the inner stream and turn an I/O, access or
 * not-supported error into Failure's text. Nothing resets Failure, so one error ends the output
 * for good. Disposal can fail too, so Failure is only final once the stream is disposed.
 */
namespace Plumora.Desktop;

/// <summary>
/// A file being written alongside the game (a record) whose failures must not stop the game: the first
/// error is kept, and from then on writes go nowhere.
/// </summary>
internal sealed class GuardedStream(Stream inner) : Stream
{
    /// <summary>Why writing stopped; null while all is well.</summary>
    public string? Failure { get; private set; }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    /// <summary>
    /// A bad offset or count still throws here, since AsSpan runs before the guarded overload.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (Failure is not null)
            return;
        try
        {
            inner.Write(buffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failure = e.Message;
        }
    }

    public override void Flush()
    {
        if (Failure is not null)
            return;
        try
        {
            inner.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failure = e.Message;
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Flushed through the guard, so an error in the last buffered bytes is recorded, not
            // thrown. The inner stream is disposed even after a failure.
            Flush();
            try
            {
                inner.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keeps the earlier error if there is one.
                Failure ??= e.Message;
            }
        }
        base.Dispose(disposing);
    }
}
