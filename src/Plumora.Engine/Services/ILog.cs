namespace Plumora.Engine.Services;

public interface ILog
{
    /// <summary>A diagnostic line (debug level).</summary>
    void Debug(string line);
    void Info(string line);
}
