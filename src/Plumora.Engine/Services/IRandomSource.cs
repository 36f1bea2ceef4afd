namespace Plumora.Engine.Services;

/// <summary>Uniform random integers.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [lo, hi); lo when the range is empty.</summary>
    int Range(int lo, int hi);
}
