namespace Plumora.Engine.Store;

internal interface IStoreFileWriter : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Pushes the written bytes through to the disk.</summary>
    void Sync();
}
