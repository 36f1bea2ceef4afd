namespace Plumora.Engine.Services;

/// <summary>Told by a preference store that writes to a disk: whether its writes are failing now.</summary>
public interface ISaveStatus
{
    /// <summary>True from a failed write until one succeeds again; cheap enough to ask every frame.</summary>
    bool SavesFailing { get; }
}
