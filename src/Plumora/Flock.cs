namespace Plumora;

/// <summary>The bird table's size, for every loop and list that goes over all the kinds of bird.</summary>
public static class Flock
{
    /// <summary>Kinds of bird: four groups of eight, bird indices 0 to 31.</summary>
    public const int Kinds = 32;
}
