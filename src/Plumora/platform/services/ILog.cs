namespace Plumora.Platform;

public interface ILog
{
    /// <summary>A diagnostic line (debug level).</summary>
    void Debug(string line);
    void Info(string line);
}
